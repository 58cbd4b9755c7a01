namespace Snowdrift.Platform.Raylib;

/// <summary>Finds the game's content folder (fonts) without relying on the working directory.</summary>
public static class ContentLocator
{
    /// <summary>The font the game's text is drawn with, relative to the content folder.</summary>
    public const string FontFile = "fonts/Comfortaa-Bold.ttf";

    /// <summary>
    /// <paramref name="configured"/> when given; else the first <c>content</c> folder holding the
    /// font, beside the program or in a folder above it; null when there is none.
    /// </summary>
    public static string? Find(string? configured = null)
    {
        if (!string.IsNullOrEmpty(configured))
        {
            return Path.GetFullPath(configured);
        }
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, FontFile)))
            {
                return candidate;
            }
        }
        return null;
    }
}
