/*
 * Builds levels from small chunk templates and checks where the chunks land, which ones a random
 * level draws, and how broken data is refused. The JSON in s_files is written to a fresh content
 * folder for each test; Data and Pool load assets from it by short name, and BuildLevel or
 * GetChunks then works on them with the test's engine. Tests that draw at random and measure or
 * compare the outcome seed the engine's generator first, so their results repeat.
 */
using System.Numerics;
using System.Reflection;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Template.Levels;

public sealed class LevelDataTests : IDisposable
{
    // A chunk template: root at the origin, start point at `start`, end point at `end` turned by `yaw`.
    private const string TileFields = """, "_startTile": {"ref": "Start", "component": "LevelStartTile"}, "_endTile": {"ref": "Exit/End", "component": "LevelEndTile"}""";

    /// <summary>
    /// With namesTiles false the chunk's own fields leave out its two tiles, though the child
    /// objects still carry them, so the chunk has to find them by itself. The refs are paths below
    /// the chunk's root, such as "Exit/End".
    /// </summary>
    private static string Chunk(string name, int difficulty, string start = "[0, 0, 0]", string end = "[0, 0, 20]", float yaw = 0f, bool namesTiles = true)
    {
        string tiles = namesTiles ? TileFields : "";
        return $$$$"""
            {"name": "{{{{name}}}}",
             "components": [{"type": "LevelChunk", "fields": {"_difficulty": {{{{difficulty}}}}{{{{tiles}}}}}},
                            {"type": "Marker"}],
             "children": [
               {"name": "Start", "position": {{{{start}}}}, "components": [{"type": "LevelStartTile", "fields": {"_startPoint": {"ref": "Start"}}}]},
               {"name": "Exit", "children": [
                 {"name": "End", "position": {{{{end}}}}, "rotation": [0, {{{{yaw}}}}, 0], "components": [{"type": "LevelEndTile", "fields": {"_endPoint": {"ref": "Exit/End"}}}]}]}
             ]}
            """;
    }

    /// <summary>
    /// Shared by the tests but only read: each TemplateContent writes its own copies to disk, so a
    /// test that adds or changes files there does not touch another test's data.
    /// </summary>
    private static readonly Dictionary<string, string> s_files = new()
    {
        ["chunks/straight.json"] = Chunk("Straight", 0),
        ["chunks/hard.json"] = Chunk("Hard", 1),
        ["chunks/harder.json"] = Chunk("Harder", 1),
        ["chunks/turn.json"] = Chunk("Turn", 0, end: "[10, 0, 10]", yaw: 90f),
        ["chunks/offset.json"] = Chunk("Offset", 0, start: "[0, 0, -2]", end: "[0, 0, 8]"),
        ["chunks/unnamed.json"] = Chunk("Unnamed", 0, namesTiles: false),
        ["chunks/bare.json"] = """{"name": "Bare"}""",
        ["data/three-straight.json"] = """
            {"type": "LevelData", "fields": {"_fixedChunks": [
              {"template": "chunks/straight.json"}, {"template": "chunks/straight.json"}, {"template": "chunks/straight.json"}]}}
            """,
        ["data/turning.json"] = """
            {"type": "LevelData", "fields": {"_fixedChunks": [
              {"template": "chunks/offset.json"}, {"template": "chunks/turn.json"}, {"template": "chunks/unnamed.json"}]}}
            """,
        ["data/bare.json"] = """{"type": "LevelData", "fields": {"_fixedChunks": [{"template": "chunks/straight.json"}, {"template": "chunks/bare.json"}]}}""",
        ["data/weighted.json"] = """
            {"type": "LevelData", "fields": {"_levelType": "Random", "_chunkCount": {"X": 1, "Y": 3},
             "_levelDifficulties": [{"Difficulty": 0, "Weight": 2}, {"Difficulty": 1, "Weight": 1}]}}
            """,
        ["data/zero-first.json"] = """
            {"type": "LevelData", "fields": {"_levelType": "Random", "_chunkCount": {"X": 2, "Y": 2},
             "_levelDifficulties": [{"Difficulty": 5, "Weight": 0}, {"Difficulty": 1, "Weight": 3}]}}
            """,
        ["data/random-default.json"] = """{"type": "LevelData", "fields": {"_levelType": "Random"}}""",
        ["data/pool.json"] = """
            {"type": "LevelChunkSet", "fields": {"_levelChunks": [
              {"template": "chunks/straight.json"}, {"template": "chunks/hard.json"}, {"template": "chunks/harder.json"}]}}
            """,
        ["data/pool-easy.json"] = """{"type": "LevelChunkSet", "fields": {"_levelChunks": [{"template": "chunks/straight.json"}]}}""",
    };

    /// <summary>
    /// xUnit makes a new instance of this class for each test, so engine, random state and content
    /// folder start afresh each time.
    /// </summary>
    private readonly TestEngine _engine = new();
    private readonly TemplateContent _content = new(s_files);

    private Engine Engine => _engine.Engine;

    public void Dispose()
    {
        _engine.Dispose();
        _content.Dispose();
    }

    private LevelData Data(string name) => _content.Loader.LoadAsset<LevelData>($"data/{name}.json");

    private LevelChunkSet Pool(string name = "pool") => _content.Loader.LoadAsset<LevelChunkSet>($"data/{name}.json");

    /// <summary>
    /// Positions come out of chained float rotations and sums, so they are compared by distance and
    /// not for exact equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    /// <summary>
    /// A fixed level takes its chunks from its own list, so no pool is passed. Each straight chunk
    /// ends 20 units ahead of its root, which gives roots at z = 0, 20 and 40.
    /// </summary>
    [Fact]
    public void A_fixed_level_of_three_straight_chunks_places_their_roots_20_units_apart_under_the_named_level()
    {
        LevelData data = Data("three-straight");

        LevelComposed level = data.BuildLevel(Engine, null, 7);

        Assert.Equal(LevelType.Fixed, data.LevelType);
        Assert.Equal("Level 7", level.Name);
        Assert.Null(level.Transform.Parent);
        Transform[] copies = level.Transform.Children.ToArray();
        Assert.Equal(["Straight", "Straight", "Straight"], copies.Select(c => c.SceneObject.Name));
        Near(Vector3.Zero, copies[0].Position);
        Near(new Vector3(0, 0, 20), copies[1].Position);
        Near(new Vector3(0, 0, 40), copies[2].Position);
        // Loading the path again must give a template equal to the ones the level lists. The
        // chunks are thus checked as templates, apart from the copies placed in the scene.
        IObjectTemplate straight = _content.Loader.LoadTemplate("chunks/straight.json");
        Assert.Equal([straight, straight, straight], level.Chunks);
        Assert.Equal(3, Engine.FindAll<Marker>().Count(m => m.Created));
    }

    /// <summary>
    /// Traces a cursor through three chunks. Offset starts at local z = -2, so its root moves to z
    /// = 2 and its end at local z = 8 lands on z = 10. Turn puts its root there and ends at (10, 0,
    /// 20), facing +X. Unnamed runs 20 units along +X from that point and ends at (30, 0, 20).
    /// </summary>
    [Fact]
    public void Each_chunk_starts_on_the_previous_end_point_turned_as_it_is()
    {
        LevelComposed level = Data("turning").BuildLevel(Engine, null, 0);

        Assert.Equal("Level 0", level.Name);
        LevelChunk[] chunks = level.Transform.Children.Select(c => c.SceneObject.GetComponent<LevelChunk>()!).ToArray();
        Assert.Equal(["Offset", "Turn", "Unnamed"], chunks.Select(c => c.Name));
        // A start point off the root's origin still lands on the cursor.
        Near(Vector3.Zero, chunks[0].StartTile!.StartPoint!.Position);
        Near(new Vector3(0, 0, 2), chunks[0].Transform.Position);
        Near(new Vector3(0, 0, 10), chunks[1].StartTile!.StartPoint!.Position);
        // After the turn the next chunk runs along +X (a positive yaw turns forward towards right).
        Near(new Vector3(10, 0, 20), chunks[2].Transform.Position);
        Near(new Vector3(1, 0, 0), chunks[2].Transform.Forward);
        // The chunk whose file names no tiles found its own at creation.
        Near(new Vector3(30, 0, 20), chunks[2].EndTile!.EndPoint!.Position);
    }

    /// <summary>
    /// Three chunks with two tiles each give six cubes. At z = 20 and z = 40 the end of one chunk
    /// meets the start of the next, so a red and a blue cube share the place. The heights along z
    /// are sorted because the drawing order does not matter here.
    /// </summary>
    [Fact]
    public void With_guides_on_each_tile_draws_a_small_wire_cube_at_its_point_blue_for_start_red_for_end()
    {
        Data("three-straight").BuildLevel(Engine, null, 1);
        Engine.Guides.Enabled = true;

        // Guides appear while a frame runs, so they must be switched on before this step and read
        // after it.
        _engine.Host.Step();

        var cubes = Engine.Guides.Current.ToArray().Where(g => g.Kind == Snowdrift.Platform.DebugDraw.GuideKind.WireBox).ToArray();
        Assert.Equal(6, cubes.Length);
        Assert.All(cubes, g => Assert.Equal(new Vector3(0.33f), g.B));
        Assert.Equal([0f, 20f, 40f], cubes.Where(g => g.Color == Color.Blue).Select(g => g.A.Z).Order());
        Assert.Equal([20f, 40f, 60f], cubes.Where(g => g.Color == Color.Red).Select(g => g.A.Z).Order());
    }

    /// <summary>
    /// The bare chunk comes second, after a valid one, so a level that was already begun must be
    /// taken down again. The searches include inactive objects, so a leftover that was merely
    /// switched off would fail the test too.
    /// </summary>
    [Fact]
    public void A_chunk_without_its_tiles_is_refused_and_leaves_nothing_of_the_level()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Data("bare").BuildLevel(Engine, null, 3));

        Assert.Contains("'Bare'", error.Message);
        Assert.Null(Engine.FindObject("Level 3", includeInactive: true));
        Assert.Empty(Engine.FindAll<LevelChunk>(includeInactive: true));
    }

    /// <summary>
    /// The odds fit a whole-number draw from 0 through the total weight, both ends included, that
    /// takes the first entry whose running sum reaches it. Weights 2 and 1 total 3: draws 0, 1 and
    /// 2 give the first class and 3 the second, so 3 in 4. With weights 0 and 3 just the draw 0
    /// gives the first entry, so 1 in 4.
    /// </summary>
    [Fact]
    public void Weights_two_and_one_draw_the_first_class_three_times_in_four_and_a_zero_weight_first_entry_once_in_its_total_plus_one()
    {
        Engine.Random.Seed(11);
        LevelData weighted = Data("weighted");
        LevelData zeroFirst = Data("zero-first");
        const int draws = 40_000;

        int firsts = Enumerable.Range(0, draws).Count(_ => weighted.GetRandomChunkDifficulty(Engine) == 0);
        int zeroFirsts = Enumerable.Range(0, draws).Count(_ => zeroFirst.GetRandomChunkDifficulty(Engine) == 5);

        Assert.Equal(3, weighted.GetTotalWeight());
        // At 40,000 draws the share's standard deviation is about 0.002, so a band of 0.01 either
        // way tells 3 in 4 from the 2 in 3 that plain weights would give.
        Assert.InRange(firsts / (double)draws, 0.74, 0.76);
        Assert.InRange(zeroFirsts / (double)draws, 0.24, 0.26);
    }

    /// <summary>
    /// The chunk count runs from X = 1 to Y = 3 with both ends included, so each length should take
    /// about a third of the 3000 levels. GetChunks returns templates without building a level,
    /// which keeps the loop cheap and the scene empty.
    /// </summary>
    [Fact]
    public void A_random_level_has_one_to_three_chunks_equally_often_each_of_its_drawn_class()
    {
        Engine.Random.Seed(5);
        LevelData data = Data("weighted");
        LevelChunkSet pool = Pool();
        // Indexed by the number of chunks drawn, 0 to 3. A longer level would run off the array
        // and fail the test at once.
        var counts = new int[4];
        int hard = 0;
        int harder = 0;
        const int levels = 3000;

        for (int i = 0; i < levels; i++)
        {
            IObjectTemplate[] chunks = data.GetChunks(Engine, pool);
            counts[chunks.Length]++;
            hard += chunks.Count(c => c.Name == "Hard");
            harder += chunks.Count(c => c.Name == "Harder");
        }

        Assert.Equal(0, counts[0]);
        for (int n = 1; n <= 3; n++)
        {
            Assert.InRange(counts[n] / (double)levels, 0.30, 0.37);
        }
        // Both chunks of class 1 come out, about equally often.
        Assert.InRange(hard / (double)(hard + harder), 0.45, 0.55);
        // Reading the pool's difficulties left no inspection copies behind.
        Assert.Empty(Engine.FindAll<LevelChunk>(includeInactive: true));
    }

    /// <summary>
    /// Seeding right before each build makes both builds use the same run of random numbers, even
    /// though their ids differ. The two levels then stand side by side, since building the second
    /// must not remove the first.
    /// </summary>
    [Fact]
    public void The_same_seed_builds_the_same_random_level()
    {
        LevelData data = Data("weighted");
        LevelChunkSet pool = Pool();
        string[] Build(int id)
        {
            Engine.Random.Seed(99);
            LevelComposed level = data.BuildLevel(Engine, pool, id);
            // The list the level reports must match its built children in order, so the names
            // compared below stand for what is really in the scene.
            Assert.Equal(level.Chunks.Select(c => c.Name), level.Transform.Children.Select(c => c.SceneObject.Name));
            return level.Chunks.Select(c => c.Name).ToArray();
        }

        string[] first = Build(1);
        string[] second = Build(2);

        Assert.Equal(first, second);
        Assert.Equal(2, Engine.FindAll<LevelComposed>().Length);
    }

    /// <summary>
    /// Goes through the refusals one after another: no chunk of the drawn class, no pool, an
    /// unknown level type, and a pool entry without a LevelChunk. Each message is checked for the
    /// part that tells the user what to mend.
    /// </summary>
    [Fact]
    public void Data_that_breaks_the_rules_is_refused_with_the_problem_named()
    {
        // The default difficulty list draws class 0, which the easy pool has and the hard-only pool lacks.
        LevelData random = Data("random-default");
        Assert.All(random.GetChunks(Engine, Pool("pool-easy")), c => Assert.Equal("Straight", c.Name));
        // The file is added after the loader was made, which works because it is not loaded until
        // the Pool call below.
        File.WriteAllText(_content.Loader.Root.Resolve("data/pool-hard.json"), """{"type": "LevelChunkSet", "fields": {"_levelChunks": [{"template": "chunks/hard.json"}]}}""");
        var noChunk = Assert.Throws<InvalidOperationException>(() => random.BuildLevel(Engine, Pool("pool-hard"), 4));
        Assert.Contains("no chunk of difficulty 0", noChunk.Message);
        Assert.Null(Engine.FindObject("Level 4", includeInactive: true));

        var noSet = Assert.Throws<InvalidOperationException>(() => random.GetChunks(Engine, null));
        Assert.Contains("chunk set", noSet.Message);

        LevelData bad = Data("three-straight");
        // The type is set through reflection on the private field, so renaming _levelType in
        // LevelData breaks this line at run time and not at compile time.
        typeof(LevelData).GetField("_levelType", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(bad, (LevelType)7);
        var badType = Assert.Throws<InvalidOperationException>(() => bad.BuildLevel(Engine, null, 5));
        Assert.Contains("level type 7", badType.Message);

        // The difficulty is read from the chunk component, so a template without one is refused
        // before any comparison with the asked difficulty 0.
        var notAChunk = Assert.Throws<InvalidOperationException>(() =>
            random.GetAllChunksForDifficulty(Engine, PoolOf("chunks/bare.json"), 0));
        Assert.Contains("'Bare' carries no LevelChunk", notAChunk.Message);
    }

    /// <summary>
    /// Makes a pool of a single chunk. The file name is fixed, so a second call in the same test
    /// would write over the first pool's file.
    /// </summary>
    private LevelChunkSet PoolOf(string chunk)
    {
        File.WriteAllText(_content.Loader.Root.Resolve("data/pool-one.json"), $$$"""{"type": "LevelChunkSet", "fields": {"_levelChunks": [{"template": "{{{chunk}}}"}]}}""");
        return Pool("pool-one");
    }
}

/// <summary>A component of the chunks that tells whether its creation step ran.</summary>
public sealed class Marker : Component
{
    /// <summary>
    /// Stays false until the creation step has run. Chunk templates can name this type because
    /// TemplateContent registers the test assembly.
    /// </summary>
    public bool Created { get; private set; }

    protected override void OnCreated() => Created = true;
}
