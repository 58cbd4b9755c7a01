namespace Snowdrift.Platform.Scenes;

/// <summary>
/// Marks a content-set field of a component (an object, a component, a template, an asset, a
/// material, a curve) that the file declaring the component must set: the content loader refuses
/// the file when it leaves the field unset (or null, or an empty list), naming the file, the
/// object's path and the field. A reference without the mark is optional, and the code that reads
/// it says what happens without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute
{
}
