namespace Orvane.Kit.BaseKit.Devices;

/// <summary>The platform a build runs on.</summary>
public enum RuntimeType
{
    /// <summary>An Android device.</summary>
    Android = 0,
    /// <summary>The other mobile platform.</summary>
    Ios = 1,
    /// <summary>Inside the engine's editor.</summary>
    Editor = 2,
    /// <summary>Anything else.</summary>
    NotSupported = 3,
}
