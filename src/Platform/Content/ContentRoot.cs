namespace Snowdrift.Platform.Content;

/// <summary>
/// The content folder: found next to the executable (the build copies it there), or, from a test or
/// a tool run inside the repository, as <c>content/</c> beside the solution file. Paths inside
/// content files are relative to it and may not leave it.
/// </summary>
public sealed class ContentRoot
{
    /// <summary>The file that marks the repository's root.</summary>
    public const string SolutionFileName = "SnowdriftDash.slnx";

    /// <summary>A content root at <paramref name="directory"/>.</summary>
    public ContentRoot(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        Directory = Path.GetFullPath(directory);
    }

    /// <summary>The folder's full path.</summary>
    public string Directory { get; }

    /// <summary>
    /// The content folder next to the executable, else <c>content/</c> beside the solution file found
    /// by walking up from the executable's folder; throws when neither exists.
    /// </summary>
    public static ContentRoot Find()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (System.IO.Directory.Exists(beside))
        {
            return new ContentRoot(beside);
        }
        return FromRepository(AppContext.BaseDirectory);
    }

    /// <summary>The repository's <c>content/</c>, found by walking up from <paramref name="start"/> to the solution file.</summary>
    public static ContentRoot FromRepository(string start)
    {
        for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, SolutionFileName)))
            {
                return new ContentRoot(Path.Combine(d.FullName, "content"));
            }
        }
        throw new DirectoryNotFoundException($"No content folder next to the program ({AppContext.BaseDirectory}) and no {SolutionFileName} above {start}.");
    }

    /// <summary>
    /// The full path of <paramref name="relativePath"/> ('/' separated, relative to the folder).
    /// Rooted paths and paths that climb out of the folder are refused, so a content file can only
    /// name files of the content.
    /// </summary>
    public string Resolve(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (relativePath.Length == 0 || Path.IsPathRooted(relativePath) || relativePath.Contains('\\') || relativePath.Contains(':'))
        {
            throw new ArgumentException($"'{relativePath}' is not a path relative to the content folder.", nameof(relativePath));
        }
        string full = Path.GetFullPath(Path.Combine(Directory, relativePath));
        string prefix = Directory.EndsWith(Path.DirectorySeparatorChar) ? Directory : Directory + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{relativePath}' leaves the content folder.", nameof(relativePath));
        }
        return full;
    }

    /// <summary>The path of <paramref name="fullPath"/> relative to the folder, with '/' separators.</summary>
    public string Relative(string fullPath) => Path.GetRelativePath(Directory, fullPath).Replace(Path.DirectorySeparatorChar, '/');
}
