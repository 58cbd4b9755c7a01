namespace Orvane.Kit.BaseKit.Utils;

/// <summary>Gives an enumeration value a custom text name (read by <see cref="EnumUtils"/>).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class EnumCustomStringName : Attribute
{
    /// <summary>The custom name.</summary>
    public readonly string customName;

    /// <summary>Names the value <paramref name="customName"/>.</summary>
    public EnumCustomStringName(string customName)
    {
        Precondition.CheckNotNull(customName);
        this.customName = customName;
    }
}
