/*
 * Locates reference files by their path in the repository, so tests read them in place whatever
 * build folder they run from.
 */
namespace Snowdrift.Tests.BaseKit.Devices;

/// <summary>The reference files made by the platform serializer, kept in the repository under tests/fixtures.</summary>
internal static class SharedFixtures
{
    public static string RepositoryRoot { get; } = FindRoot();

    public static string Nrbf(string name) => Path.Combine(RepositoryRoot, "tests", "fixtures", "nrbf", name);

    /// <summary>
    /// Climbs from the test's output folder and stops at the nearest folder holding the solution
    /// file. Since a static initializer calls this, a failure reaches the test wrapped in a
    /// TypeInitializationException.
    /// </summary>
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
