using Snowdrift.Tests.Platform.Raylib.Harness;

namespace Snowdrift.Tests.Platform.Raylib;

/// <summary>The test program: the window harness with <c>--harness</c>, the test runner otherwise.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == WindowHarness.Flag)
        {
            return WindowHarness.Run(args[1..]);
        }
        return Xunit.Runner.InProc.SystemConsole.ConsoleRunner.Run(args).GetAwaiter().GetResult();
    }
}
