/*
 * Checks what one pickup does to the character: it grows by an increment, or at full size it pays
 * a coin instead. Each case starts a game, brings it into the level or past the finish line, sets
 * the size, drops a pickup on the player and lets physics report the touch. The table names sizes
 * in words, because the numbers come from the running game's melting settings and from the
 * increment that applies in that step.
 */
using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Player;

[Collection(GameStatics.Name)]
public sealed class SnowPickupTests
{
    /// <summary>
    /// Growth may overshoot: half an increment below the maximum ends half an increment above it.
    /// That switches on golden mode during the level but not past the finish line.
    /// </summary>
    public static TheoryData<string, bool, string, bool, int> Growth => new()
    {
        // size before (below the maximum by a fraction of the increment), past the finish line, size after, golden, coins
        { "start", false, "start + increment", false, 0 },
        { "max - half an increment", false, "max + half an increment", true, 0 },
        { "max", false, "max", true, 1 },
        { "start", true, "start + increment", false, 0 },
        { "max - half an increment", true, "max + half an increment", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Growth))]
    public void A_pickup_grows_the_character_by_one_increment_or_pays_a_coin_at_full_size(string beforeSize, bool pastFinish, string afterSize, bool golden, int coins)
    {
        using ShippedGame scene = new ShippedGame().Start();
        // A touch without a drag starts the level and leaves the character standing where the
        // pickup will be dropped.
        scene.Player.OnTouchStart();
        if (pastFinish)
        {
            // Melting after the finish line is switched off, so the size set below changes through
            // the pickup alone.
            scene.Melting.EndLevelMeltingSpeed = 0f;
            scene.TouchAndRun();
            scene.RunUntil(GameStep.EndLevel);
        }
        MeltingManager melting = scene.Melting;
        float increment = pastFinish ? melting.EndLevelGrowIncrement : melting.GrowIncrement;
        // A name that matches no case falls through to the overshoot size, so a misspelt row would
        // be compared with that value.
        float Size(string name) => name switch
        {
            "start" => melting.InitSizeValue,
            "start + increment" => melting.InitSizeValue + increment,
            "max" => melting.MaxSizeValue,
            "max - half an increment" => melting.MaxSizeValue - (increment * 0.5f),
            _ => melting.MaxSizeValue + (increment * 0.5f),
        };
        float before = Size(beforeSize);
        scene.Melting.SetSizeValue(before);

        SceneObject pickup = DropPickupOn(scene);
        // Two frames of 1/60 s hold at least one physics step of 0.02 s, wherever the step's clock stands.
        scene.Frames(2);

        Assert.False(pickup.ActiveSelf);
        Assert.Equal(Size(afterSize), scene.Melting.SizeValue, 4);
        Assert.Equal(golden, scene.Melting.IsGoldenMode);
        Assert.Equal(coins, scene.Coins.Value);
    }

    private static SceneObject DropPickupOn(ShippedGame scene)
    {
        SceneObject pickup = scene.Engine.CreateObject("Pickup_Collider");
        pickup.Tag = "Pickup";
        pickup.Layer = scene.Engine.Settings.RequireLayer("Interactable");
        // The pickup is created right on top of the character, so the overlap is found without any
        // movement. The tag, layer and trigger flag mirror what a generated pickup carries.
        pickup.Transform.Position = scene.Player.Transform.Position;
        SphereCollider sphere = pickup.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        return pickup;
    }
}
