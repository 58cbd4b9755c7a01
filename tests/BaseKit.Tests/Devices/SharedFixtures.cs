namespace Snowdrift.Tests.BaseKit.Devices;

/// <summary>The reference files shared by the team, beside the repository.</summary>
internal static class SharedFixtures
{
    public static string RepositoryRoot { get; } = FindRoot();

    public static string Nrbf(string name) => Path.Combine(RepositoryRoot, "..", "shared", "fixtures", "nrbf", name);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SnowdriftDash.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (SnowdriftDash.slnx) is not above the test's folder.");
    }
}
