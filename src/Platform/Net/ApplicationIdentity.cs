namespace Snowdrift.Platform.Net;

/// <summary>
/// What the program says about itself in request headers: the application identifier (the
/// package name of a mobile build), its version text and the lower-case name of the engine it
/// runs on.
/// </summary>
/// <param name="ApplicationId">The application identifier, for example "com.orvane.snowdriftdash".</param>
/// <param name="Version">The application's version text.</param>
/// <param name="EngineName">The engine's name in lower case, for example "raylib".</param>
public sealed record ApplicationIdentity(string ApplicationId, string Version, string EngineName)
{
    /// <summary>The identity used until the host sets another.</summary>
    public static ApplicationIdentity Default { get; } = new("com.orvane.snowdriftdash", "0.1.0", "raylib");
}
