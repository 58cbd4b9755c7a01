using BenchmarkDotNet.Running;

namespace Snowdrift.Bench;

/// <summary>Runs the benchmarks the command line picks (for example <c>--filter '*Tween*'</c>).</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
