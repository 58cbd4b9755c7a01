using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Snowdrift.Platform.Physics;

namespace Snowdrift.Tests.Platform.Physics;

/// <summary>
/// The physics library's table of candidate pairs is kept small while a level holds few pairs;
/// the pairs moved into the small table must sit where the library itself looks for them.
/// </summary>
public sealed class PairTableTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_world_with_few_pairs_walks_a_small_table()
    {
        _scene.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), log: false);
        _scene.Step();

        // Fails when a version of the library no longer has the table where this looks for it.
        Assert.Equal(PhysicsWorld.SmallPairSlots, _scene.World.PairSlots);
    }

    [Fact]
    public void After_a_crowd_of_pairs_the_table_grows_then_shrinks_and_the_library_still_finds_every_pair()
    {
        _scene.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), log: false);
        for (int i = 0; i < 200; i++)
        {
            _scene.Box($"crate{i}", new Vector3((i % 20) - 10f, 0.5f, (i / 20) - 5f), Vector3.One, log: false);
        }
        var mover = _scene.Box("mover", new Vector3(0f, 0.5f, 0f), new Vector3(24f, 2f, 12f), log: false);
        PhysicsScene.Body(mover.SceneObject, kinematic: true);
        _scene.Step();
        Assert.True(_scene.World.PairSlots > PhysicsWorld.SmallPairSlots, $"the crowd's pairs did not grow the table ({_scene.World.PairSlots} slots)");

        mover.Transform.Position = new Vector3(0f, 0.5f, 200f);
        _scene.Step(300);
        Assert.Equal(PhysicsWorld.SmallPairSlots, _scene.World.PairSlots);

        // New pairs go into the small table by the library's own hashing; a ball still finds the floor.
        mover.Transform.Position = new Vector3(0f, 0.5f, 0f);
        PhysicsBody ball = PhysicsScene.Body(_scene.Sphere("ball", new Vector3(25f, 2f, 25f), 0.5f, log: false).SceneObject, kinematic: false);
        _scene.Step(150);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.51f);
        AssertEveryPairIsFound(_scene.World.Tree);
    }

    private static void AssertEveryPairIsFound(DynamicTree tree)
    {
        const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        object table = typeof(DynamicTree).GetField("potentialPairs", Instance)!.GetValue(tree)!;
        var slots = (Array)table.GetType().GetField("Slots", Instance)!.GetValue(table)!;
        MethodInfo contains = table.GetType().GetMethod("Contains", Instance, [slots.GetType().GetElementType()!])!;
        int pairs = 0;
        foreach (object pair in slots)
        {
            if ((long)pair.GetType().GetField("ID")!.GetValue(pair)! == 0)
            {
                continue;
            }
            pairs++;
            Assert.True((bool)contains.Invoke(table, [pair])!, "a pair sits where the library does not look for it");
        }
        Assert.True(pairs > 0, "the case needs pairs in the table");
        Assert.Equal(tree.HashSetInfo.Count, pairs);
    }
}
