using Snowdrift.Platform.Diagnostics;

namespace Snowdrift.Tests.Platform.Core;

/// <summary>Information lines lent to the log as characters reach every sink as the same line a string makes.</summary>
public sealed class LentLogLineTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lent-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_lent_line_is_written_to_a_file_as_the_same_line_a_string_gives_and_a_kept_sink_gets_its_own_copy()
    {
        string path = Path.Combine(_folder, "game.log");
        var memory = new MemoryLogSink();
        var log = new Log();
        using (var file = new FileLogSink(path))
        {
            log.AddSink(file);
            log.AddSink(memory);
            char[] buffer = "level \"3\" started, score 12".ToCharArray();
            log.Info(buffer);
            // The caller reuses its buffer at once: what a sink kept must not change with it.
            Array.Fill(buffer, '#');
            log.Info("level \"3\" started, score 12");
            // Longer than the sink's first buffer: it grows rather than cut the line.
            log.Info(new string('x', 700).AsSpan());
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Equal(lines[0][lines[0].IndexOf(' ')..], lines[1][lines[1].IndexOf(' ')..]);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[Info\] level ""3"" started, score 12$", lines[0]);
        Assert.EndsWith("[Info] " + new string('x', 700), lines[2]);
        Assert.Equal(["level \"3\" started, score 12", "level \"3\" started, score 12", new string('x', 700)], memory.Messages);
    }

    [Fact]
    public void A_lent_line_to_a_file_allocates_nothing_once_the_sink_has_written_one()
    {
        var log = new Log();
        using var file = new FileLogSink(Path.Combine(_folder, "quiet.log"));
        log.AddSink(file);
        char[] line = "Publisher analytics: would report the start of level \"12\".".ToCharArray();
        log.Info(line);

        Assert.Equal(0, Allocations.Fewest(() => log.Info(line)));
    }
}
