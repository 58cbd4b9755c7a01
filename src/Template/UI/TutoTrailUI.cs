using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>The two trails behind a tutorial hand (an outline and the trail itself), cleared at both ends of a showing.</summary>
public sealed class TutoTrailUI : Component
{
    private TrailRenderer? _outlineTrail;
    private TrailRenderer? _trail;

    /// <summary>The wider trail drawn behind.</summary>
    public TrailRenderer? OutlineTrail
    {
        get => _outlineTrail;
        set => _outlineTrail = value;
    }

    /// <summary>The trail drawn on top.</summary>
    public TrailRenderer? Trail
    {
        get => _trail;
        set => _trail = value;
    }

    /// <summary>Clears both trails and starts drawing them.</summary>
    public void Show() => Set(true);

    /// <summary>Clears both trails and stops drawing them.</summary>
    public void Hide() => Set(false);

    private void Set(bool enabled)
    {
        foreach (TrailRenderer? trail in new[] { _outlineTrail, _trail })
        {
            if (trail is not null)
            {
                trail.Clear();
                trail.Enabled = enabled;
            }
        }
    }
}
