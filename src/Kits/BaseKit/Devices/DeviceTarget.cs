namespace Orvane.Kit.BaseKit.Devices;

/// <summary>The mobile platform a build is made for.</summary>
public enum DeviceTarget
{
    /// <summary>Android.</summary>
    Android = 0,
    /// <summary>The other mobile platform.</summary>
    Ios = 1,
    /// <summary>Neither.</summary>
    NotSupported = 2,
}
