using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Player;

/// <summary>A level's own rates scale the character's melting in light and growth per pickup, and go with the level.</summary>
[Collection(GameStatics.Name)]
public sealed class LevelMeltingTests
{
    public static TheoryData<float, float, float, float, bool> Scales => new()
    {
        // level's melting scale, growth scale, expected melting and growth multiples, warned
        { 2f, 0.5f, 2f, 0.5f, false },
        { 0f, 1f, 0f, 1f, false },
        { -1f, 3f, 1f, 3f, true },
        { 1.5f, float.NaN, 1.5f, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_placed_level_scales_the_character_rates_in_light_and_per_pickup(float melting, float growth, float meltingTimes, float growthTimes, bool warned)
    {
        using var scene = new ShippedGame(levelCount: 2);
        scene.LevelExtras[0] = level =>
        {
            LevelMelting rates = level.AddComponent<LevelMelting>();
            rates.MeltingSpeedScale = melting;
            rates.GrowIncrementScale = growth;
            ShippedGame.Lamp(level, "Lamp", LightType.Point, new Vector3(0f, 3f, 0f), 10f);
        };
        scene.Start();
        var melt = scene.Melting;

        Assert.Equal(melt.MeltingSpeed * meltingTimes, melt.CurrentMeltingSpeed, 5);
        Assert.Equal(melt.GrowIncrement * growthTimes, melt.CurrentGrowIncrement, 5);
        Assert.Equal(warned, scene.Host.LogLines.Entries.Any(e => e.Severity == LogSeverity.Warning && e.Message.Contains("scales the", StringComparison.Ordinal)));

        // The rate is the one the light applies.
        scene.Player.OnTouchStart();
        float before = melt.SizeValue;
        scene.Frames(30);
        Assert.Equal(before - (melt.CurrentMeltingSpeed * 0.5f), melt.SizeValue, 3);

        // The next level has no rates of its own: the character's come back.
        scene.Levels.LevelCounter!.SetLevel(1);
        scene.Flow.Reset();
        scene.Frames(2);
        Assert.Equal(melt.MeltingSpeed, melt.CurrentMeltingSpeed);
        Assert.Equal(melt.GrowIncrement, melt.CurrentGrowIncrement);
    }
}
