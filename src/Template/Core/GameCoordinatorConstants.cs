namespace Orvane.PrototypeTemplate;

/// <summary>
/// The coordinator's fixed values, and the defaults of its deployment settings. The keys below
/// are placeholders of the right form and length; the values in use come from
/// <see cref="BackendSettings"/> (the settings file and the environment), never from here directly.
/// </summary>
public static class GameCoordinatorConstants
{
    /// <summary>The session service's server key.</summary>
    public const string XAppID = "games_prototypes";

    /// <summary>Default attribution SDK developer key (22 letters and digits).</summary>
    public const string AppsFlyerDevKey = "Tq7mZr2KwPb9LxNc3VdYsA";

    /// <summary>Default event backend key of Android builds, world-wide.</summary>
    public const string AppKeyAndroidWw = "a8Kq3LmZ7pXw2RvN9cTb4HsJ6yFd1GeU5kQo0WnB8iMx3ZtP7rLc2VhY9jSg4DfA";

    /// <summary>Default event backend key of Android builds, China (the same).</summary>
    public const string AppKeyAndroidCn = AppKeyAndroidWw;

    /// <summary>Default event backend key of builds for the other mobile platform, world-wide.</summary>
    public const string AppKeyIosWw = "Wm4Pz8Rk2Tn6Yb0Qs5Xv9Ld3Hf7Jc1Ga6Nu2Ke8Mr4Bw0Cy5Ep9Ti3Oh7Sx1Ul6D";

    /// <summary>Default event backend key of builds for the other mobile platform, China (the same).</summary>
    public const string AppKeyIosCn = AppKeyIosWw;

    /// <summary>Default production event endpoint, world-wide.</summary>
    public const string EventsUrlProdWw = "https://events.orvane.example/ev";

    /// <summary>Default production event endpoint, China (the same).</summary>
    public const string EventsUrlProdCn = EventsUrlProdWw;

    /// <summary>Default development event endpoint, world-wide.</summary>
    public const string EventsUrlDevWw = "https://events-dev.orvane.example/ev";

    /// <summary>Default development event endpoint, China (the same).</summary>
    public const string EventsUrlDevCn = EventsUrlDevWw;

    /// <summary>Default production session endpoint.</summary>
    public const string SessionUrlProd = "https://sessions.orvane.example/ping";

    /// <summary>Default development session endpoint.</summary>
    public const string SessionUrlDev = "https://sessions-dev.orvane.example/ping";

    /// <summary>The game's prototype key, sent as "app_key" in the coordinator's events.</summary>
    public const string PrototypeKey = "snowdrift_dash";
}
