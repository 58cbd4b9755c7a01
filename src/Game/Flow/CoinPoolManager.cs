using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

/// <summary>Owns the pool of 3D coins that <see cref="GameManager.GainCoin"/> flies into the player.</summary>
public sealed class CoinPoolManager : Component
{
    [Required] private IObjectTemplate? _coinTemplate;

    [NotCopied] private PoolImpl<Transform>? _coinPool;

    // A coin is out for under half a second (out, a pause, into the player): a guard pays six at
    // once and pickups past the top size come a few a second, so this many are never all out.
    private const int CoinsInFlight = 24;

    /// <summary>The 3D coin the pool copies.</summary>
    public IObjectTemplate? CoinTemplate
    {
        get => _coinTemplate;
        set => _coinTemplate = value;
    }

    /// <summary>The coin pool, made by <see cref="Init"/>.</summary>
    public IPool<Transform>? CoinPool => _coinPool;

    /// <summary>Makes the pool: nothing made in advance, holders under this object.</summary>
    /// <exception cref="InvalidOperationException">No coin template is set.</exception>
    public void Init()
    {
        IObjectTemplate template = _coinTemplate
            ?? throw new InvalidOperationException($"The coin pool manager on '{Name}' has no coin template set.");
        _coinPool = new PoolImpl<Transform>(template, 0, this);
    }

    /// <summary>
    /// Makes the coins a level can have out at once, with room for them under
    /// <paramref name="player"/> where they fly in: called with the level's build, so that no coin
    /// is made or room grown in the middle of play.
    /// </summary>
    public void Reserve(Transform? player) => _coinPool?.Reserve(CoinsInFlight, player);
}
