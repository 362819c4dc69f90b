using BenchmarkDotNet.Running;

namespace Kestrel.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks picked on the command line (see --help; e.g. --filter '*Frame*').</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
