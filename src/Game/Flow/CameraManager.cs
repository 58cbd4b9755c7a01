using System.Numerics;
using Snowdrift.Game.Player;
using Snowdrift.Platform.CameraRig;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

/// <summary>
/// Chooses which of the rig's three set-ups films the character (gameplay, end-level run, end
/// screen) and pulls the gameplay camera back as the character grows, so that it keeps its size on
/// screen. Main thread.
/// </summary>
public sealed class CameraManager : Component
{
    [Required] private VirtualCamera? _gameplayCamera;
    [Required] private VirtualCamera? _endLevelCamera;
    [Required] private VirtualCamera? _endScreenCam;
    private float _playerSizeOffsetMultiplier = 1f;

    [NotCopied] private Vector3 _defaultFollowOffset;
    [NotCopied] private VirtualCamera? _transposer;
    [NotCopied] private MeltingManager? _melting;

    public VirtualCamera? GameplayCamera
    {
        get => _gameplayCamera;
        set => _gameplayCamera = value;
    }

    public VirtualCamera? EndLevelCamera
    {
        get => _endLevelCamera;
        set => _endLevelCamera = value;
    }

    public VirtualCamera? EndScreenCamera
    {
        get => _endScreenCam;
        set => _endScreenCam = value;
    }

    /// <summary>Distance the gameplay camera moves per unit of size change.</summary>
    public float PlayerSizeOffsetMultiplier
    {
        get => _playerSizeOffsetMultiplier;
        set => _playerSizeOffsetMultiplier = value;
    }

    /// <summary>The gameplay camera's offset at the start size (its world position at <see cref="Init"/>).</summary>
    public Vector3 DefaultFollowOffset => _defaultFollowOffset;

    /// <summary>
    /// Takes the gameplay camera's world position as the start size's offset, makes the three
    /// cameras follow the character and follows the character's size from now on.
    /// </summary>
    public void Init(PlayerController player)
    {
        ArgumentNullException.ThrowIfNull(player);
        VirtualCamera gameplay = this.Require(_gameplayCamera, "gameplay camera");
        _defaultFollowOffset = gameplay.Transform.Position;
        foreach (VirtualCamera? camera in new[] { _gameplayCamera, _endLevelCamera, _endScreenCam })
        {
            if (camera.IsAlive())
            {
                camera.Follow = player.Transform;
            }
        }
        _transposer = gameplay;
        // Until the first size change the camera stands where the scene put it, relative to the player.
        _transposer.FollowOffset = _defaultFollowOffset;
        MeltingManager melting = player.MeltingManager
            ?? throw new InvalidOperationException("The camera manager follows the player's size, and the player has no melting manager.");
        melting.OnSizeValueChanged += OnPlayerSizeChanged;
        _melting = melting;
    }

    /// <summary>Back to the gameplay camera.</summary>
    public void DoReset()
    {
        SetActive(_gameplayCamera, true);
        SetActive(_endLevelCamera, false);
        SetActive(_endScreenCam, false);
    }

    /// <summary>The end-level camera takes over.</summary>
    public void DoEndLevel()
    {
        SetActive(_gameplayCamera, false);
        SetActive(_endLevelCamera, true);
    }

    /// <summary>The end-screen camera takes over.</summary>
    public void FinishEndLevel()
    {
        SetActive(_endLevelCamera, false);
        SetActive(_endScreenCam, true);
    }

    /// <summary>A larger character moves the gameplay camera back along its view, a smaller one forward.</summary>
    public void OnPlayerSizeChanged(float size)
    {
        if (!_transposer.IsAlive() || !_melting.IsAlive())
        {
            return;
        }
        // The start size is where the scene placed the camera.
        Vector3 forward = _transposer.Transform.Forward;
        _transposer.FollowOffset = _defaultFollowOffset + (forward * _playerSizeOffsetMultiplier * (_melting.InitSizeValue - size));
    }

    private static void SetActive(VirtualCamera? camera, bool active)
    {
        if (camera.IsAlive())
        {
            camera.SceneObject.SetActive(active);
        }
    }

}
