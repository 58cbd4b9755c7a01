using System.Globalization;
using Snowdrift.Platform;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Raylib;

namespace Snowdrift.Tests.Platform.Raylib.Harness;

/// <summary>
/// Runs the code-built demonstration scene in the real window, as a child process of the window
/// tests (a window must never open inside the test host: without a display it ends the process).
/// Arguments: <c>--window WxH</c>, <c>--frames N</c>, <c>--screenshot FILE</c>, <c>--frame-report</c>,
/// <c>--baseline</c>, <c>--guides</c>, <c>--scene parts</c> (the two-part mesh of <see cref="PartsScene"/>
/// instead of the demonstration scene).
/// </summary>
public static class WindowHarness
{
    public const string Flag = "--harness";

    public static int Run(string[] args)
    {
        var options = new WindowOptions();
        Action<Engine> build = DemoScene.Build;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--window":
                    string[] wh = args[++i].Split('x');
                    options = options with { Width = int.Parse(wh[0], CultureInfo.InvariantCulture), Height = int.Parse(wh[1], CultureInfo.InvariantCulture) };
                    break;
                case "--frames":
                    options = options with { Frames = long.Parse(args[++i], CultureInfo.InvariantCulture) };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = args[++i] };
                    break;
                case "--frame-report":
                    options = options with { FrameReport = true };
                    break;
                case "--baseline":
                    options = options with { Baseline = true };
                    break;
                case "--scene" when i + 1 < args.Length && args[i + 1] == "parts":
                    build = PartsScene.Build;
                    i++;
                    break;
                case "--guides":
                    options = options with { Guides = true };
                    break;
                default:
                    Console.Error.WriteLine($"harness: unknown argument '{args[i]}'");
                    return 64;
            }
        }
        if (!DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine("harness: no display");
            return RaylibHost.NoDisplayExitCode;
        }
        var engine = new Engine();
        engine.Log.AddSink(new ConsoleLogSink());
        return RaylibHost.Run(engine, options, () => build(engine));
    }
}
