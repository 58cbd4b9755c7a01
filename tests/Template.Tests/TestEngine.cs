using Snowdrift.Platform;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Hosting;

namespace Snowdrift.Tests.Template;

/// <summary>
/// A headless engine on fresh temporary folders, made the current engine; disposing it quits the
/// engine and deletes the folders.
/// </summary>
internal sealed class TestEngine : IDisposable
{
    public TestEngine()
    {
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public string DataDir => Engine.DataDirectory.Path;

    public string DataFile(string name) => Path.Combine(DataDir, name);

    public IReadOnlyList<LogEntry> Lines => Host.LogLines.Entries;

    public IEnumerable<string> Errors => Lines.Where(e => e.Severity == LogSeverity.Error).Select(e => e.Message);

    public void Dispose()
    {
        Host.Dispose();
        string root = Path.GetDirectoryName(Engine.Folders.Data)!;
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
