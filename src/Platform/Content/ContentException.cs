namespace Snowdrift.Platform.Content;

/// <summary>
/// A content file could not be loaded: the message names the file (relative to the content folder),
/// the JSON path of the offending value (<c>$.objects[2].components[0].fields._speed</c>) and what
/// was wrong. Nothing of a failed load stays in the scene.
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>A load error in <paramref name="file"/> at <paramref name="jsonPath"/>.</summary>
    public ContentException(string file, string jsonPath, string reason, Exception? inner = null)
        : base($"{file}: {jsonPath}: {reason}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Reason = reason;
    }

    /// <summary>The file, relative to the content folder.</summary>
    public string File { get; }

    /// <summary>Where in the file, as a JSON path from <c>$</c>.</summary>
    public string JsonPath { get; }

    /// <summary>What was wrong.</summary>
    public string Reason { get; }
}
