using Snowdrift.Platform.Content;

namespace Snowdrift.Tests.Game.Content;

/// <summary>
/// Every scene and object template of the shipped content loads: a broken level fails here, not in
/// a player's reset.
/// </summary>
public sealed class ContentCheckTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        string root = ShippedGame.Content.Root.Directory;
        foreach (string folder in new[] { "scenes", "templates" })
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                data.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_scene_and_object_template_loads(string file)
    {
        ContentLoader loader = ShippedGame.Content;
        Exception? error = Record.Exception(() => loader.Check(file));
        Assert.True(error is null, error?.Message);
    }
}
