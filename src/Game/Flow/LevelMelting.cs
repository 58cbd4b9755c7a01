using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

/// <summary>
/// On a level template's root: how hard this level's light and snow are, as scales of the
/// character's own rates (the melting manager's melting speed and growth per pickup, which are
/// set gently enough for a first lamp to teach). The melting manager reads it at every reset; a
/// level without it plays at the character's own rates. Scales below zero are refused (the rate
/// stays the character's own) with a warning naming the level.
/// </summary>
public sealed class LevelMelting : Component
{
    private float _meltingSpeedScale = 1f;
    private float _growIncrementScale = 1f;

    /// <summary>The melting in light, as a multiple of the character's own speed (1: the same).</summary>
    public float MeltingSpeedScale
    {
        get => _meltingSpeedScale;
        set => _meltingSpeedScale = value;
    }

    /// <summary>The growth per pickup during the level, as a multiple of the character's own (1: the same).</summary>
    public float GrowIncrementScale
    {
        get => _growIncrementScale;
        set => _growIncrementScale = value;
    }
}
