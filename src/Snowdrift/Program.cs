namespace Snowdrift;

/// <summary>The executable's entry point.</summary>
public static class Program
{
    /// <summary>Parses the command line and runs the game.</summary>
    public static int Main(string[] args) => CommandLine.Invoke(args, GameLauncher.Run);
}
