namespace Snowdrift.Platform.Rendering;

/// <summary>
/// The declaration of one shader property: its name and kind, and for a range the limits
/// (a set value is clamped into them).
/// </summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyKind Kind, float RangeMin = 0f, float RangeMax = 1f);
