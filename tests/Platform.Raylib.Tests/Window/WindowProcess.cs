using System.Diagnostics;

namespace Snowdrift.Tests.Platform.Raylib.Window;

/// <summary>
/// Starts a program that opens a window, in a child process (a window must never open inside the
/// test host: without a display the window library ends the process), on the display there is or
/// under a virtual one. Tests skip with a clear message where neither can be had.
/// </summary>
public static class WindowProcess
{
    public static string RepositoryRoot
    {
        get
        {
            for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "SnowdriftDash.slnx")))
                {
                    return dir.FullName;
                }
            }
            throw new DirectoryNotFoundException("No SnowdriftDash.slnx above the test binaries.");
        }
    }

    /// <summary>The game's executable, built in the same configuration as these tests, or null.</summary>
    public static string? GameAssembly()
    {
        // .../tests/Platform.Raylib.Tests/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        string path = Path.Combine(RepositoryRoot, "src", "Snowdrift", "bin", configuration, framework, "Snowdrift.dll");
        return File.Exists(path) ? path : null;
    }

    /// <summary>This test program, which runs the window harness when asked.</summary>
    public static string HarnessAssembly => typeof(WindowProcess).Assembly.Location;

    /// <summary>
    /// Runs <c>dotnet exec assembly args</c> with a display, or null (with why) when none can be had.
    /// </summary>
    public static (int ExitCode, string Output)? Run(string assembly, IReadOnlyList<string> args, out string? whyNot, int timeoutSeconds = 180)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (display || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            start.FileName = "dotnet";
        }
        else if (FindOnPath("xvfb-run") is { } xvfb)
        {
            start.FileName = xvfb;
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x2000x24");
            start.ArgumentList.Add("dotnet");
        }
        else
        {
            whyNot = "no display (DISPLAY and WAYLAND_DISPLAY are unset) and no xvfb-run to make one: install xvfb to run the window tests";
            return null;
        }
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        whyNot = null;
        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(assembly)} did not finish within {timeoutSeconds} s.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? FindOnPath(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
