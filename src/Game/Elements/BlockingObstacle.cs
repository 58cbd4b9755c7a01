using Snowdrift.Game.Flow;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Elements;

/// <summary>A barrier that blocks the player's way until the player is big enough to break through it.</summary>
public sealed class BlockingObstacle : Component
{
    private const string PlayerTag = "Player";

#pragma warning disable CS0649, IDE0044 // Set by the content loader through reflection.
    private float _requiredSize = 1f;
    private Collider? _collider;
    private NavigationObstacle? _obstacle;
#pragma warning restore CS0649, IDE0044

    /// <summary>The player's size now, or null without a player; the game's player controller unless a test sets it.</summary>
    internal Func<float?> PlayerSize { get; set; } = static () => GameManager.PlayerController?.SizeValue;

    public bool IsOpen { get; private set; }

    /// <summary>The size the player needs to break through.</summary>
    public float RequiredSize => _requiredSize;

    /// <summary>The barrier's own collider, found at creation.</summary>
    public Collider? Collider => _collider;

    protected override void OnCreated()
    {
        _obstacle = GetComponentInChildren<NavigationObstacle>();
        _collider = GetComponent<Collider>();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!other.CompareTag(PlayerTag))
        {
            return;
        }
        if (PlayerSize() is not float size || size < _requiredSize)
        {
            return;
        }
        IsOpen = true;
        GameManager.GameEvents?.BarrierBroken();
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
        if (_obstacle is not null && _obstacle.IsAlive())
        {
            _obstacle.SceneObject.SetActive(false);
        }
    }
}
