using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

/// <summary>
/// On a level template's root: the level's own visual theme, the scene's ambient tagged
/// <see cref="AmbientTag"/>. The melting manager activates the "normal" ambient at every reset and
/// once more in its own first frame, and either may come after this component's creation, so the
/// theme is applied at every point that can follow one of those activations: at once when the
/// reset is raised (this component subscribes at its creation, after the melting manager, so its
/// handler runs after the melting manager's in the same raise), in its own first frame (the
/// melting manager's first frame is never later: the level is built after the scene's objects),
/// and, so that no subscription order can leave the level in the wrong theme on screen, once more
/// in the late frame after each of those. Activation changes materials in memory only.
/// </summary>
public sealed class LevelAmbient : Component
{
    private string _ambientTag = string.Empty;

    [NotCopied]
    private GameEventsManager? _events;

    [NotCopied]
    private bool _pending;

    [NotCopied]
    private bool _warned;

    /// <summary>The tag of the scene's ambient this level shows ("dusk", "night"); empty for none.</summary>
    public string AmbientTag
    {
        get => _ambientTag;
        set => _ambientTag = value ?? string.Empty;
    }

    protected override void OnCreated()
    {
        _events = GameManager.GameEvents;
        if (_events is not null)
        {
            _events.OnReset += DoReset;
        }
    }

    protected override void OnFirstFrame() => ApplyAndRepeatLate();

    protected override void OnLateFrame()
    {
        if (_pending)
        {
            _pending = false;
            Apply();
        }
    }

    protected override void OnRemoved()
    {
        if (_events is not null)
        {
            _events.OnReset -= DoReset;
            _events = null;
        }
    }

    /// <summary>Applies the level's theme over the reset's "normal" one.</summary>
    public void DoReset()
    {
        // A level removed by this very reset may still be on the list for this raise.
        if (IsDestroyed)
        {
            return;
        }
        ApplyAndRepeatLate();
    }

    /// <summary>Activates the level's ambient now (with per-renderer copies); false when there is no preset or no such ambient.</summary>
    public bool Apply()
    {
        if (_ambientTag.Length == 0 || GameManager.RuntimeAmbient?.AmbientPresets is not { } preset)
        {
            return false;
        }
        if (preset.Active(Engine, _ambientTag, true))
        {
            return true;
        }
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"The level '{SceneObject.Name}' asks for the ambient '{_ambientTag}', and the scene's preset has none of that tag.");
        }
        return false;
    }

    private void ApplyAndRepeatLate()
    {
        Apply();
        _pending = true;
    }
}
