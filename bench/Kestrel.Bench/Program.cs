using BenchmarkDotNet.Running;

namespace Kestrel.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks picked on the command line (see --help; e.g. --filter '*Frame*'), `views [frames] [view]` (processor time per view), `pumpkin-shots DIR [exterior style]` or `recording-run`.</summary>
    public static int Main(string[] args)
    {
        // A real-time recording and playback run, not a BenchmarkDotNet job (see RecordingRun).
        if (args.Length > 0 && args[0] == "recording-run") return RecordingRun.Run(args[1..]);
        if (args is ["pumpkin-shots", var folder]) return AppViewBench.PumpkinShots(folder);
        if (args is ["pumpkin-shots", var styled, var style]) return AppViewBench.PumpkinShots(styled, int.Parse(style, System.Globalization.CultureInfo.InvariantCulture));
        if (args is ["views", ..])
            return AppViewBench.ProcessorTimes(Console.Out, args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
