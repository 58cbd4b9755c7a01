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

    private void Set(bool enabled)
    {
        TrailRenderer?[] trails = { _outlineTrail, _trail };
        _authored ??= Array.ConvertAll(trails, t => t is null ? default : (t.StartWidth, t.EndWidth, t.MinVertexDistance));
        float scale = enabled ? Canvas.FindRoot(Transform)?.ScaleFactor ?? 1f : 1f;
        for (int i = 0; i < trails.Length; i++)
        {
            TrailRenderer? trail = trails[i];
            if (trail is null)
            {
                continue;
            }
            trail.Clear();
            if (enabled)
            {
                (float start, float end, float step) = _authored[i];
                trail.StartWidth = start * scale;
                trail.EndWidth = end * scale;
                trail.MinVertexDistance = step * scale;
            }
            trail.Enabled = enabled;
        }
    }
}
