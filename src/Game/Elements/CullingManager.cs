using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Elements;

/// <summary>
/// Sits on the camera: every frame casts a ray from the camera to the player (and more to the
/// player's body and hat) and shows every <see cref="CulledObject"/> they hit see-through, switching
/// each back to solid in the first frame the rays no longer hit it. The rays stop at the player,
/// so scenery behind the player is never switched.
/// </summary>
public sealed class CullingManager : Component
{

    /// <summary>
    /// Heights above the player's feet that more rays aim at: the snowman's middle and about the top
    /// of a grown snowman's hat.
    /// </summary>
    public static readonly float[] BodyHeights = { 1.1f, 2.2f };

    [NotCopied]
    private readonly List<CulledObject> _objectInTheWay = new();

    [NotCopied]
    private readonly List<CulledObject> _transparentObjects = new();

    [NotCopied]
    private float distance;

    [NotCopied]
    private Transform? _player;

    [NotCopied]
    private Ray _camRay;

    // Reused every frame so that the per-frame ray allocates nothing once it has grown.
    [NotCopied]
    private readonly List<RaycastHit> _hits = new();

    /// <summary>The culled objects hit by this frame's ray, nearest first, each once.</summary>
    public IReadOnlyList<CulledObject> ObjectsInTheWay => _objectInTheWay;

    /// <summary>The culled objects shown see-through now, in the order they were switched.</summary>
    public IReadOnlyList<CulledObject> TransparentObjects => _transparentObjects;

    /// <summary>This frame's distance from the camera to the player.</summary>
    public float Distance => distance;

    /// <summary>This frame's ray from the camera towards the player.</summary>
    public Ray CamRay => _camRay;

    /// <summary>The player's transform, found before the first frame (null while there is none).</summary>
    public Transform? Player => _player.IsAlive() ? _player : null;

    protected override void OnFirstFrame()
    {
        _player = FindPlayer();
        if (GameManager.GameEvents is { } events)
        {
            events.OnReset += DoReset;
        }
    }

    /// <summary>
    /// Forgets both lists at a game reset. The level's culled objects are destroyed and rebuilt
    /// solid with it, so nothing is switched back.
    /// </summary>
    public void DoReset()
    {
        _objectInTheWay.Clear();
        _transparentObjects.Clear();
    }

    protected override void OnFrame()
    {
        FindObjectsInTheWay();
        MakeObjectsSolid();
        MakeObjectsTransparent();
    }

    private void FindObjectsInTheWay()
    {
        _objectInTheWay.Clear();
        if (_player is null || _player.SceneObject.IsDestroyed)
        {
            // A player made after this manager started, or a new one, is picked up here; without
            // one nothing is in the way and everything turns solid.
            _player = FindPlayer();
            if (_player is null)
            {
                return;
            }
        }
        Vector3 cameraPosition = Transform.Position;
        Vector3 toPlayer = _player.Position - cameraPosition;
        distance = toPlayer.Length();
        _camRay = new Ray(cameraPosition, toPlayer);

        IPhysicsSystem? physics = Engine.Physics;
        if (physics is null)
        {
            return;
        }
        physics.RaycastAll(cameraPosition, toPlayer, _hits, distance, LayerMask.DefaultRaycast);
        AddCulled(_hits);
        // The character stands up from its feet: a lintel or a lamp's arm can hide its body or hat
        // while the ray to its feet passes under it, so more rays go to its body.
        foreach (float height in BodyHeights)
        {
            Vector3 toBody = _player.Position + (MathEx.Up * height) - cameraPosition;
            physics.RaycastAll(cameraPosition, toBody, _hits, toBody.Length(), LayerMask.DefaultRaycast);
            AddCulled(_hits);
        }
    }

    private void AddCulled(List<RaycastHit> hits)
    {
        foreach (RaycastHit hit in hits)
        {
            // One object can be hit several times (several colliders on it, both rays): list it once.
            CulledObject? culled = hit.SceneObject.GetComponent<CulledObject>();
            if (culled is not null && !_objectInTheWay.Contains(culled))
            {
                _objectInTheWay.Add(culled);
            }
        }
    }

    private void MakeObjectsSolid()
    {
        int i = 0;
        while (i < _transparentObjects.Count)
        {
            CulledObject culled = _transparentObjects[i];
            if (_objectInTheWay.Contains(culled))
            {
                i++;
                continue;
            }
            // An object destroyed while see-through (its level went) is only forgotten.
            if (culled.IsAlive())
            {
                culled.ToggleVisibility(true);
            }
            _transparentObjects.RemoveAt(i);
        }
    }

    private void MakeObjectsTransparent()
    {
        foreach (CulledObject culled in _objectInTheWay)
        {
            if (!_transparentObjects.Contains(culled))
            {
                _transparentObjects.Add(culled);
                culled.ToggleVisibility(false);
            }
        }
    }

    private Transform? FindPlayer()
    {
        // Only a game root of this engine counts: another engine's game (a test running beside
        // this one) must not lend its player.
        PlayerController? controller = GameManager.PlayerController;
        if (controller is not null && !controller.IsDestroyed && ReferenceEquals(controller.Engine, Engine))
        {
            return controller.Transform;
        }
        return Engine.FindWithTag(GameTags.Player)?.Transform;
    }
}
