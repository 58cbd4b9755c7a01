namespace Snowdrift.Platform.Content;

/// <summary>
/// Marks a plain class as a data asset that content files may hold (read by field names), so that
/// <see cref="ContentTypes.RegisterAssembly"/> registers it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DataAssetAttribute : Attribute
{
}
