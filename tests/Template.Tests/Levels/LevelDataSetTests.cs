/*
 * Checks how a LevelDataSet turns a level number into a level: in order up to its end, then round
 * the levels that follow the tutorials. Load writes a small content folder in which level i is
 * named "Level" plus i, so a test can tell by name which index a number gave.
 */
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Template.Levels;

public sealed class LevelDataSetTests
{
    /// <summary>
    /// The content folder is deleted as this method returns, so the tests work on what the loader
    /// has already read into memory.
    /// </summary>
    private static LevelDataSet Load(int levels, int tutorials)
    {
        var files = new Dictionary<string, string>();
        var refs = new List<string>();
        for (int i = 0; i < levels; i++)
        {
            string path = $"templates/levels/level-{i:00}.json";
            files[path] = $$"""{"name": "Level{{i}}"}""";
            refs.Add($$"""{"template": "{{path}}"}""");
        }
        files["data/levels.json"] = $$$"""
            {"type": "LevelDataSet", "fields": {"_nbTutoLevels": {{{tutorials}}}, "_levels": [{{{string.Join(", ", refs)}}}]}}
            """;
        using var content = new TemplateContent(files);
        return content.Loader.LoadAsset<LevelDataSet>("data/levels.json");
    }

    /// <summary>
    /// With 10 levels and 2 tutorials, 8 levels repeat: number 17 gives 2 + (17 - 10) % 8 = 9, and
    /// 18 wraps round to 2.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 0, 0)]
    [InlineData(10, 2, 9, 9)]
    [InlineData(10, 2, 10, 2)]
    [InlineData(10, 2, 11, 3)]
    [InlineData(10, 2, 17, 9)]
    [InlineData(10, 2, 18, 2)]
    [InlineData(5, 0, 5, 0)]
    [InlineData(5, 0, 12, 2)]
    [InlineData(3, 3, 2, 2)]
    [InlineData(1, 0, 40, 0)]
    public void A_level_number_gives_its_level_and_past_the_end_the_levels_after_the_tutorials_repeat(int levels, int tutorials, int number, int expected)
    {
        LevelDataSet set = Load(levels, tutorials);

        IObjectTemplate level = set.GetLevelData(number);

        Assert.Equal($"Level{expected}", level.Name);
        Assert.Same(set.Levels[expected], level);
    }

    [Fact]
    public void A_set_without_a_level_after_its_tutorials_refuses_a_number_past_its_end_and_names_the_problem()
    {
        LevelDataSet set = Load(3, 3);

        var error = Assert.Throws<InvalidOperationException>(() => set.GetLevelData(3));
        Assert.Contains("no level after its 3 tutorial levels", error.Message);
    }

    [Fact]
    public void An_empty_set_and_a_negative_number_are_refused()
    {
        var empty = new LevelDataSet();
        Assert.Contains("holds no level", Assert.Throws<InvalidOperationException>(() => empty.GetLevelData(0)).Message);

        LevelDataSet set = Load(2, 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => set.GetLevelData(-1));
    }

    /// <summary>
    /// The tutorial count stays 1 when the array is replaced, so of the two new levels just index 1
    /// repeats: 1 + (5 - 2) % 1 = 1, which is "Level2".
    /// </summary>
    [Fact]
    public void Replacing_the_levels_changes_what_the_numbers_give()
    {
        LevelDataSet set = Load(4, 1);
        IObjectTemplate[] two = [set.Levels[3], set.Levels[2]];

        set.Levels = two;

        Assert.Equal("Level3", set.GetLevelData(0).Name);
        Assert.Equal("Level2", set.GetLevelData(5).Name);
    }
}
