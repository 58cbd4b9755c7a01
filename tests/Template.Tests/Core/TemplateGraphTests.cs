/*
 * Follows the static TemplateGraph through its states: missing, registered but not ready,
 * initialised, destroyed and loaded again. A graph object has to exist before Init, and Init has
 * to run before the accessors work. GraphObject creates that object, either called directly or as
 * the builder of the scene "First". Since the graph is static, the class belongs to the
 * TemplateStatics collection. The last tests cover two helpers of TemplateUtils.
 */
using Orvane.Kit.BaseKit.MarketDistributions;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Template.Core;

[Collection(TemplateStatics.Name)]
public sealed class TemplateGraphTests : IDisposable
{
    /// <summary>
    /// The two messages tell a missing graph object from one that has not been initialised. They
    /// are compared exactly, spelling included.
    /// </summary>
    private const string NotInstantiated = "TemplateGraph not instanciated. The TemplateGraph must be attached to a game object of the very first scene of the app.";
    private const string NotReady = "TemplateGraph not ready. You should init the TemplateGraph first.";

    private readonly TestEngine _test = new();

    public TemplateGraphTests()
    {
        // The scene is registered but not loaded, so a test begins without a graph object until it
        // loads the scene or calls GraphObject.
        _test.Engine.Scenes.Register(new SceneDefinition("First", e => GraphObject(e)));
    }

    private Engine Engine => _test.Engine;

    public void Dispose() => _test.Dispose();

    private static TemplateGraph GraphObject(Engine engine)
    {
        TemplateGraph? graph = null;
        // The graph is carried out of the callback through a captured variable, so Build must have
        // run the callback by the time it returns.
        engine.Build(() =>
        {
            SceneObject obj = engine.CreateObject("Graph");
            MarketDistributionBehaviour market = obj.AddComponent<MarketDistributionBehaviour>();
            graph = obj.AddComponent<TemplateGraph>();
            graph.MarketDistribution = market;
        });
        return graph!;
    }

    [Fact]
    public void Without_a_graph_object_the_accessors_say_it_is_missing()
    {
        Assert.Equal(NotInstantiated, Assert.Throws<InvalidOperationException>(TemplateGraph.Get).Message);
        Assert.Equal(NotInstantiated, Assert.Throws<InvalidOperationException>(() => TemplateGraph.GameCoordinator).Message);
    }

    [Fact]
    public void A_registered_graph_is_not_ready_before_init_and_keeps_across_loads_at_sixty_frames()
    {
        // Set to 30 first, so that the 60 read below must come from loading the graph's scene.
        Engine.Clock.TargetFrameRate = 30;
        Engine.Scenes.LoadSceneNow("First");
        Assert.Equal(NotReady, Assert.Throws<InvalidOperationException>(() => TemplateGraph.DeviceManager).Message);
        Assert.Equal(60, Engine.Clock.TargetFrameRate);

        TemplateGraph.Init();
        TemplateGraph graph = TemplateGraph.Get();
        // Initialising the graph only creates the coordinator; its own Init is a separate step,
        // hence Idle.
        Assert.Equal(GameCoordinatorInitializationStatus.Idle, TemplateGraph.GameCoordinator.GetStatus());
        Assert.Same(graph.GetComponent<MarketDistributionBehaviour>(), TemplateGraph.MarketDistributionBehaviour);
        Assert.Equal("TemplateGraph already Init", Assert.Throws<InvalidOperationException>(TemplateGraph.Init).Message);
        Assert.Same(Engine.Scenes.KeptScene, graph.SceneObject.Scene);
    }

    [Fact]
    public void A_second_graph_object_removes_itself_and_the_first_stays_registered()
    {
        TemplateGraph first = GraphObject(Engine);
        TemplateGraph.Init();
        TemplateGraph second = GraphObject(Engine);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, TemplateGraph.Get());
    }

    [Fact]
    public void Destroying_and_reloading_the_first_scene_gives_a_fresh_graph()
    {
        Engine.Scenes.LoadSceneNow("First");
        // Destroying a graph that was not yet initialised must leave it registered, as the Init
        // that follows succeeds.
        TemplateGraph.DestroyGraph();
        TemplateGraph.Init();
        TemplateGraph first = TemplateGraph.Get();
        var firstDevice = TemplateGraph.DeviceManager;
        IGameCoordinator firstCoordinator = TemplateGraph.GameCoordinator;

        TemplateGraph.DestroyGraph();
        // The message is "not ready" rather than "not instanciated": the object is still there
        // until the scene is loaded again.
        Assert.Equal(NotReady, Assert.Throws<InvalidOperationException>(TemplateGraph.Get).Message);
        Engine.Scenes.LoadScene(0);
        // LoadScene, unlike LoadSceneNow, needs a frame to take effect.
        _test.Host.Step();
        Assert.True(first.SceneObject.IsDestroyed);

        TemplateGraph.Init();
        Assert.NotSame(first, TemplateGraph.Get());
        Assert.NotSame(firstDevice, TemplateGraph.DeviceManager);
        Assert.NotSame(firstCoordinator, TemplateGraph.GameCoordinator);
        Assert.Equal(GameCoordinatorInitializationStatus.Idle, TemplateGraph.GameCoordinator.GetStatus());
    }

    /// <summary>
    /// An index below the length is returned unchanged. Beyond it, the result is start + (index -
    /// length) % (length - start): for 16, 3, 10 that is 3 + 6 % 7 = 9, and for 17 it wraps to 3.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 5, 4)]
    [InlineData(5, 2, 5, 2)]
    [InlineData(7, 2, 5, 4)]
    [InlineData(8, 0, 4, 0)]
    [InlineData(10, 3, 10, 3)]
    [InlineData(16, 3, 10, 9)]
    [InlineData(17, 3, 10, 3)]
    public void Indices_past_the_end_cycle_through_the_tail(int index, int start, int length, int expected) =>
        Assert.Equal(expected, TemplateUtils.GetModularIndexOfCollection(index, start, length));

    /// <summary>
    /// With start equal to length the tail has no entries, so there is nothing to cycle through.
    /// </summary>
    [Fact]
    public void An_index_past_the_end_without_a_tail_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TemplateUtils.GetModularIndexOfCollection(5, 5, 5));

    [Fact]
    public void Without_an_event_system_the_pointer_is_over_no_interface() => Assert.False(TemplateUtils.IsPointerOverUI(Engine));
}
