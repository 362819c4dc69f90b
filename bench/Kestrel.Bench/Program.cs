using BenchmarkDotNet.Running;

namespace Kestrel.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks picked on the command line (see --help; e.g. --filter '*Frame*'), or `views [frames]` (processor time per view).</summary>
    public static void Main(string[] args)
    {
        if (args is ["views", ..])
        {
            AppViewBench.ProcessorTimes(Console.Out, args.Length > 1 ? int.Parse(args[1]) : 240);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
