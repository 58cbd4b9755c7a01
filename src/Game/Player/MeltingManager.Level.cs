using Snowdrift.Game.Flow;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Player;

// The placed level's own rates: its LevelMelting scales the character's melting and growth.
public sealed partial class MeltingManager
{
    [NotCopied] private float _levelMeltingScale = 1f;
    [NotCopied] private float _levelGrowScale = 1f;

    /// <summary>The melting speed in light on the placed level: the character's own, scaled by the level's <see cref="LevelMelting"/> and by the slower-melting upgrade.</summary>
    public float CurrentMeltingSpeed => _meltingSpeed * _levelMeltingScale * MeltingSpeedFactor;

    /// <summary>The growth per pickup during the placed level (the end-level run keeps its own increment).</summary>
    public float CurrentGrowIncrement => _growIncrement * _levelGrowScale;

    // Read at every reset, after the level was placed; a level without the component plays at the character's own rates.
    private void ReadLevelRates()
    {
        _levelMeltingScale = 1f;
        _levelGrowScale = 1f;
        if (GameManager.LevelManger?.LevelTransform?.SceneObject.GetComponent<LevelMelting>() is not { } rates)
        {
            return;
        }
        _levelMeltingScale = Checked(rates, rates.MeltingSpeedScale, "melting speed");
        _levelGrowScale = Checked(rates, rates.GrowIncrementScale, "growth per pickup");
    }

    private float Checked(LevelMelting rates, float scale, string what)
    {
        if (scale >= 0f && float.IsFinite(scale))
        {
            return scale;
        }
        Log.Warning($"The level '{rates.Name}' scales the {what} by {scale}; a scale is 0 or more, so the character's own {what} is used.");
        return 1f;
    }
}
