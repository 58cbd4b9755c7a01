namespace Snowdrift.Platform.Rendering;

/// <summary>How a condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A boolean parameter is true.</summary>
    IsTrue,
    /// <summary>A boolean parameter is false.</summary>
    IsFalse,
    /// <summary>A float parameter is above the threshold.</summary>
    Greater,
    /// <summary>A float parameter is below the threshold.</summary>
    Less,
}
