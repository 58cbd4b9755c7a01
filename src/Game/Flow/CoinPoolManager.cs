using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

/// <summary>Owns the pool of 3D coins that <see cref="GameManager.GainCoin"/> flies into the player.</summary>
public sealed class CoinPoolManager : Component
{
    [Required] private IObjectTemplate? _coinTemplate;

    [NotCopied] private IPool<Transform>? _coinPool;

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
}
