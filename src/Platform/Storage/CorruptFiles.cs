using System.Globalization;

namespace Snowdrift.Platform.Storage;

/// <summary>Moves a file that could not be read out of the way, so it is kept but never overwritten.</summary>
public static class CorruptFiles
{
    /// <summary>
    /// Renames <paramref name="path"/> to "<c>path.corrupt-yyyyMMdd-HHmmss</c>" (with a counter if
    /// that exists) and returns the new path.
    /// </summary>
    public static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int i = 1; File.Exists(target); i++)
        {
            target = $"{path}.corrupt-{stamp}-{i}";
        }
        File.Move(path, target);
        return target;
    }

    /// <summary>
    /// Moves <paramref name="path"/> aside like <see cref="MoveAside"/>, but never throws: returns
    /// what happened for the log line ("moved to …", or why it was left in place). A file that
    /// cannot even be renamed is left where it is; the caller starts clean all the same.
    /// </summary>
    public static string SetAside(string path)
    {
        try
        {
            return "moved to " + MoveAside(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"left in place, since it could not be moved aside ({ex.Message})";
        }
    }
}
