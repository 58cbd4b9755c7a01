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
}
