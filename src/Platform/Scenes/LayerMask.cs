namespace Snowdrift.Platform.Scenes;

/// <summary>A set of layers, one bit per layer.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(-1);

    /// <summary>No layer.</summary>
    public static LayerMask Nothing => new(0);

    /// <summary>Every layer but the one rays ignore: what a ray hits unless told otherwise.</summary>
    public static LayerMask DefaultRaycast => new(~(1 << Layers.IgnoreRaycast));

    /// <summary>A mask of the given layers.</summary>
    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (int l in layers)
        {
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    /// <summary>True when the mask holds <paramref name="layer"/>.</summary>
    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    /// <summary>The mask with <paramref name="layer"/> added.</summary>
    public LayerMask With(int layer) => new(Value | (1 << layer));

    /// <summary>The mask without <paramref name="layer"/>.</summary>
    public LayerMask Without(int layer) => new(Value & ~(1 << layer));

    /// <summary>The integer form.</summary>
    public static implicit operator int(LayerMask mask) => mask.Value;
}
