/*
 * Carries two references marked Required, a light and an array of transforms, beside a spare light
 * without the mark, and opens them through plain read-write properties.
 */
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Content;

/// <summary>A component with required references beside an optional one.</summary>
public sealed class Needy : Component
{
    [Required] private Light? _light;
    /// <summary>
    /// Starts empty, not null, so Points can be read before anything is assigned.
    /// </summary>
    [Required] private Transform[] _points = Array.Empty<Transform>();
    private Light? _spare;

    public Light? Light
    {
        get => _light;
        set => _light = value;
    }

    public Transform[] Points
    {
        get => _points;
        set => _points = value;
    }

    public Light? Spare
    {
        get => _spare;
        set => _spare = value;
    }
}
