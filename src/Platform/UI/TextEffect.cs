namespace Snowdrift.Platform.UI;

/// <summary>A decoration drawn behind a text's letters in <see cref="Text.EffectColor"/>.</summary>
public enum TextEffect
{
    /// <summary>Nothing.</summary>
    None,
    /// <summary>An outline around every letter.</summary>
    Outline,
    /// <summary>A drop shadow, down and to the right.</summary>
    Shadow,
}
