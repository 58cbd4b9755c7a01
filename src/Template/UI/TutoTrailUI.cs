using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The two trails behind a tutorial hand (an outline and the trail itself), cleared at both ends
/// of a showing. The trails live in screen pixels; their widths are authored for the 1080-wide
/// reference canvas and follow the canvas's scale when shown, so they keep their look on any screen.
/// </summary>
public sealed class TutoTrailUI : Component
{
    [Required] private TrailRenderer? _outlineTrail;
    [Required] private TrailRenderer? _trail;

    [NotCopied] private (float Start, float End, float Step)[]? _authored;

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

    // The tutorial hand shows and hides at every level: both trails are set in place, with no list
    // of them made each time.
    private void Set(bool enabled)
    {
        _authored ??= [Authored(_outlineTrail), Authored(_trail)];
        float scale = enabled ? Canvas.FindRoot(Transform)?.ScaleFactor ?? 1f : 1f;
        Set(_outlineTrail, _authored[0], enabled, scale);
        Set(_trail, _authored[1], enabled, scale);
    }

    private static (float Start, float End, float Step) Authored(TrailRenderer? t) =>
        t is null ? default : (t.StartWidth, t.EndWidth, t.MinVertexDistance);

    private static void Set(TrailRenderer? trail, (float Start, float End, float Step) authored, bool enabled, float scale)
    {
        if (trail is null)
        {
            return;
        }
        trail.Clear();
        if (enabled)
        {
            trail.StartWidth = authored.Start * scale;
            trail.EndWidth = authored.End * scale;
            trail.MinVertexDistance = authored.Step * scale;
        }
        trail.Enabled = enabled;
    }
}
