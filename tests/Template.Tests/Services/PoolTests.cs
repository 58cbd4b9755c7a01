/*
 * Checks how a pool makes, hands out, takes back and destroys copies of a model, in a scene run by
 * a headless engine. The constructor builds a new engine, a host object and a coin model for each
 * test, and Dispose quits that engine. Tests pick and return through the pool, then judge it from
 * outside: by the scene hierarchy, the pool's events, its waiting count and the number of copies
 * that exist. Delayed returns need the host to be stepped, since they run on the engine's clock.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Template.Services;

public sealed class PoolTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly PoolHost _host;
    private readonly Transform _coin;

    /// <summary>
    /// The model gets a position away from the origin, so a test can tell whether a copy took it
    /// over.
    /// </summary>
    public PoolTests()
    {
        _host = _engine.Engine.CreateObject("Coin Pool Manager").AddComponent<PoolHost>();
        SceneObject coin = _engine.Engine.CreateObject("Coin");
        coin.AddComponent<Spin>();
        coin.Transform.Position = new Vector3(1f, 2f, 3f);
        _coin = coin.Transform;
    }

    public void Dispose() => _engine.Dispose();

    private PoolImpl<Transform> CoinPool(int inAdvance = 0) => new(_coin, inAdvance, _host);

    /// <summary>
    /// Inactive copies count too, so waiting ones are included. The model is left out because it is
    /// named "Coin", not "Coin instance".
    /// </summary>
    private int Copies() => _engine.Engine.FindAll<Spin>(includeInactive: true).Count(s => s.Name == "Coin instance");

    [Fact]
    public void The_first_pick_of_an_empty_pool_makes_a_copy_under_the_picked_holder()
    {
        PoolImpl<Transform> pool = CoinPool();
        Transform picked = pool.Pick();

        Assert.Equal("Coin instance", picked.SceneObject.Name);
        Assert.True(picked.SceneObject.ActiveSelf);
        Assert.Equal("Picked Coin", picked.Parent!.SceneObject.Name);
        Assert.Equal("Coin Pool", picked.Parent.Parent!.SceneObject.Name);
        Assert.Same(_host.Transform, picked.Parent.Parent.Parent);
        // The order matters to other tests here, which reach the holder of waiting copies as
        // Children[1].
        Assert.Equal(["Picked Coin", "In Pool Coin"], pool.PoolParent!.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(new Vector3(1f, 2f, 3f), picked.Position);
        Assert.NotNull(picked.SceneObject.GetComponent<Spin>());
    }

    [Fact]
    public void Copies_made_in_advance_wait_inactive_and_the_next_picks_create_nothing()
    {
        var picked = new List<Transform>();
        PoolImpl<Transform> pool = CoinPool(inAdvance: 3);
        // Attached after construction, so the list holds the picks made below.
        pool.OnObjectPicked += picked.Add;

        Assert.Equal(3, pool.WaitingCount);
        Transform inPool = pool.PoolParent!.Transform.Children[1];
        Assert.Equal(3, inPool.ChildCount);
        Assert.All(inPool.Children, c => Assert.False(c.SceneObject.ActiveSelf));

        Transform[] three = [pool.Pick(), pool.Pick(), pool.Pick()];
        Assert.Equal(3, Copies());
        Assert.Equal(three, picked);
        Assert.Equal(3, three.Distinct().Count());
        // All three copies made in advance are out by now, so this pick has to create the fourth.
        pool.Pick();
        Assert.Equal(4, Copies());
    }

    [Fact]
    public void A_reserved_pool_hands_out_and_takes_back_that_many_under_another_parent_making_and_allocating_nothing()
    {
        PoolImpl<Transform> pool = CoinPool(inAdvance: 1);
        Transform player = _engine.Engine.CreateObject("Player").Transform;
        // Reserve sets a total and does not add to it: one copy waits already, so Reserve(5) makes
        // four more, and Reserve(2) then makes none.
        pool.Reserve(5, player);
        pool.Reserve(2, player);
        Assert.Equal(5, pool.WaitingCount);
        Assert.Equal(5, Copies());

        var picked = new Transform[5];
        // All five coins are out under the player at once before the first goes back, so both the
        // pool and the player need room for the full number.
        void Round()
        {
            for (int i = 0; i < picked.Length; i++)
            {
                picked[i] = pool.Pick();
                // The game flies its coins into the player before they go back.
                picked[i].SetParent(player, keepWorldPose: true);
            }
            foreach (Transform coin in picked)
            {
                pool.Return(coin);
            }
        }
        // The pool and the player are warm from the start: the first round already makes no room.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The array is made before the first reading, so the difference covers the round itself.
        // Growing a list during a pick, a reparenting or a return would show up here.
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(5, Copies());
        Assert.Equal(5, pool.WaitingCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Returning_twice_notifies_once_and_instances_come_back_in_the_order_they_were_returned()
    {
        PoolImpl<Transform> pool = CoinPool();
        var returned = new List<Transform>();
        pool.OnObjectReturned += returned.Add;
        Transform a = pool.Pick();
        Transform b = pool.Pick();
        Transform c = pool.Pick();

        // The return order b, c, a differs from the pick order a, b, c, so the picks below can
        // tell the two apart. The second return of b must neither notify nor queue it again, or b
        // would be handed out twice.
        pool.Return(b);
        pool.Return(b);
        pool.Return(c);
        pool.Return(a);

        Assert.Equal([b, c, a], returned);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal("In Pool Coin", b.Parent!.SceneObject.Name);
        Assert.Equal([b, c, a], new[] { pool.Pick(), pool.Pick(), pool.Pick() });
        Assert.Equal(3, Copies());
    }

    [Fact]
    public void A_returned_instance_keeps_its_world_position()
    {
        PoolImpl<Transform> pool = CoinPool();
        Transform coin = pool.Pick();
        // Moved away from the model's position, so a return that reset the coin or kept its local
        // pose under a moved parent could be noticed.
        coin.Position = new Vector3(-4f, 0.5f, 12f);

        pool.Return(coin);

        Assert.Equal(new Vector3(-4f, 0.5f, 12f), coin.Position);
    }

    [Fact]
    public void An_instance_from_elsewhere_joins_the_pool()
    {
        PoolImpl<Transform> pool = CoinPool();
        // This object was not made by the pool, which is empty here, so getting it back from Pick
        // proves it was queued.
        Transform stranger = _engine.Engine.CreateObject("Stranger").Transform;

        pool.Return(stranger);

        Assert.Same(stranger, pool.Pick());
    }

    [Fact]
    public void A_delayed_return_waits_game_time_and_an_earlier_return_makes_it_do_nothing()
    {
        PoolImpl<Transform> pool = CoinPool();
        var returned = new List<Transform>();
        pool.OnObjectReturned += returned.Add;
        Transform late = pool.Pick();
        Transform early = pool.Pick();
        // At half speed one second of game time takes two seconds of stepping: 1.9 s gives 0.95
        // and nothing is due, and 0.2 s more gives 1.05.
        _engine.Engine.Clock.TimeScale = 0.5f;

        pool.ReturnDelayed(late, 1f);
        pool.ReturnDelayed(early, 1f);
        // The delayed return of this coin is still pending and comes due later; it must not notify
        // a second time.
        pool.Return(early);
        _engine.Host.StepSeconds(1.9, 0.05);
        Assert.Equal([early], returned);
        Assert.True(late.SceneObject.ActiveSelf);

        _engine.Host.StepSeconds(0.2, 0.05);
        Assert.Equal([early, late], returned);
        Assert.False(late.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Clear_notifies_every_return_last_handed_out_first_then_destroys_every_copy()
    {
        PoolImpl<Transform> pool = CoinPool(inAdvance: 1);
        var returned = new List<Transform>();
        pool.OnObjectReturned += returned.Add;
        Transform a = pool.Pick();
        Transform b = pool.Pick();
        // Kept before Clear, because the pool has a different holder after the next pick.
        SceneObject holder = pool.PoolParent!;

        pool.Clear();

        // Picked as a, b and returned as b, a: Clear works back from the latest pick.
        Assert.Equal([b, a], returned);
        Assert.False(holder.IsAlive());
        Assert.False(a.IsAlive());
        Assert.Equal(0, Copies());

        Transform fresh = pool.Pick();
        Assert.True(fresh.IsAlive());
        Assert.NotSame(holder, pool.PoolParent);
        // Initialised again: one new copy made in advance, and the pick takes it.
        Assert.Equal(1, Copies());
        Assert.Equal(0, pool.WaitingCount);
    }

    [Fact]
    public void A_delayed_return_of_a_copy_destroyed_by_Clear_is_skipped()
    {
        PoolImpl<Transform> pool = CoinPool();
        var returned = new List<Transform>();
        Transform coin = pool.Pick();
        pool.ReturnDelayed(coin, 0.5f);
        pool.Clear();
        // Attached after Clear, which notifies for the coin itself, so anything heard here would
        // come from the delayed return.
        pool.OnObjectReturned += returned.Add;

        // One second is well past the 0.5 s delay, so the return has come due and found its coin
        // destroyed. It must pass without a logged error as well.
        _engine.Host.StepSeconds(1.0, 0.05);

        Assert.Empty(returned);
        Assert.Empty(_engine.Errors);
        Assert.Equal(0, pool.WaitingCount);
    }

    [Fact]
    public void A_waiting_copy_destroyed_from_outside_is_never_handed_out()
    {
        PoolImpl<Transform> pool = CoinPool(inAdvance: 2);
        Transform first = pool.Pick();
        pool.Return(first);
        // The copy is destroyed through the engine without telling the pool, so Pick has to check
        // that what it takes from the queue is still alive.
        _engine.Engine.Destroy(pool.PoolParent!.Transform.Children[1].Children[0].SceneObject);

        Transform picked = pool.Pick();

        Assert.True(picked.IsAlive());
    }

    [Fact]
    public void Init_twice_fails_and_model_and_host_are_required()
    {
        PoolImpl<Transform> pool = CoinPool();

        // The constructor has already initialised the pool, so even the first explicit Init
        // throws.
        Assert.Equal("Transform Pool is already Init", Assert.Throws<InvalidOperationException>(pool.Init).Message);
        // The cast chooses the constructor that takes a model, since a bare null would also fit an
        // object template.
        Assert.Equal("Object is null", Assert.Throws<Exception>(() => new PoolImpl<Transform>((Transform)null!, 0, _host)).Message);
        Assert.Equal("Object is null", Assert.Throws<Exception>(() => new PoolImpl<Transform>(_coin, 0, null!)).Message);
    }

    [Fact]
    public void A_pool_of_components_hands_out_the_component_of_each_copy()
    {
        var pool = new PoolImpl<Spin>(_coin.SceneObject.GetComponent<Spin>()!, 1, _host);

        Spin spin = pool.Pick();

        Assert.Equal("Coin instance", spin.Name);
        Assert.NotSame(_coin.SceneObject, spin.SceneObject);
    }

    /// <summary>
    /// An empty component that gives the pool an object in the scene; the pool's holder is parented
    /// to it.
    /// </summary>
    public sealed class PoolHost : Component
    {
    }

    /// <summary>
    /// An empty marker: Copies finds coins by it, and it serves as the component type of the typed
    /// pools.
    /// </summary>
    public sealed class Spin : Component
    {
    }

    [Fact]
    public void A_pool_built_from_an_object_template_clones_the_template_for_each_copy()
    {
        // Counts how often the template is built: once for the model, twice for the copies in
        // advance and once for the third pick, 4 in all.
        int built = 0;
        var template = new ObjectTemplate("Coin3D", (engine, parent) =>
        {
            built++;
            SceneObject coin = engine.CreateObject("Coin3D", parent);
            coin.AddComponent<Spin>();
            return coin;
        });
        var pool = new PoolImpl<Spin>(template, 2, _host);

        Assert.Equal("Coin3D", pool.Model.Name);
        Assert.False(pool.Model.SceneObject.ActiveSelf);
        Assert.Equal(2, pool.WaitingCount);
        Spin first = pool.Pick();
        Spin second = pool.Pick();
        Spin third = pool.Pick();
        Assert.Equal(4, built);
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        Assert.DoesNotContain(pool.Model, new[] { first, second, third });
        Assert.All(new[] { first, second, third }, s => Assert.True(s.SceneObject.ActiveSelf));

        pool.Clear();
        // The model came from the template, so it belongs to the pool and Clear destroys it along
        // with the copies.
        Assert.False(pool.Model.IsAlive());
    }
}
