namespace Snowdrift.Platform.Physics;

/// <summary>Whether a ray cast reports trigger volumes.</summary>
public enum TriggerHits
{
    /// <summary>Triggers are hit like any other collider (the default).</summary>
    Include,

    /// <summary>Triggers are passed through.</summary>
    Ignore,
}
