using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Elements;

/// <summary>A barrier that blocks the player's way until the player is big enough to break through it.</summary>
public sealed class BlockingObstacle : Component
{

    private float _requiredSize = 1f;
    private Collider? _collider;
    private NavigationObstacle? _obstacle;

    public bool IsOpen { get; private set; }

    /// <summary>The size the player needs to break through.</summary>
    public float RequiredSize
    {
        get => _requiredSize;
        set => _requiredSize = value;
    }

    /// <summary>The barrier's own collider, found at creation.</summary>
    public Collider? Collider => _collider;

    protected override void OnCreated()
    {
        _obstacle = GetComponentInChildren<NavigationObstacle>();
        _collider = GetComponent<Collider>();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!other.CompareTag(GameTags.Player))
        {
            return;
        }
        // The size's owner is asked at the contact; a player-tagged object without one cannot break through.
        if (other.GetComponentInParent<MeltingManager>() is not { } melting || melting.SizeValue < _requiredSize)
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
