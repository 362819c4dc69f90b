namespace Kestrel.Platform.Tests.Core;

public class StartupTimelineTests
{
    [Fact]
    public void The_first_frame_logs_every_step_in_order_once_and_later_marks_are_ignored()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            StartupTimeline.Mark("before the start");
            StartupTimeline.Begin();
            // Steps that take a moment, so that the whole has something to add up.
            Thread.Sleep(20);
            StartupTimeline.Mark("window");
            Thread.Sleep(20);
            StartupTimeline.Mark("fonts");
            StartupTimeline.FirstFrameShown();
            StartupTimeline.Mark("late");
            StartupTimeline.FirstFrameShown();

            var line = Assert.Single(sink.Lines, l => l.StartsWith(StartupTimeline.LinePrefix, StringComparison.Ordinal));
            var match = System.Text.RegularExpressions.Regex.Match(line,
                @"^Start-up: first frame after (\d+\.\d{3}) s \(runtime (\d+\.\d{3}), window (\d+\.\d{3}), fonts (\d+\.\d{3}), first frame (\d+\.\d{3})\)$");
            Assert.True(match.Success, line);
            var parts = match.Groups.Values.Skip(2).Select(g => double.Parse(g.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            // The whole is the runtime's start plus the steps, to the rounding of each.
            Assert.InRange(double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) - parts.Sum(), -0.003, 0.003);
            // The runtime's part is the process's age when the timeline began, as the system tells it.
            double age = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
            Assert.InRange(parts[0], 0.02, age + 0.02);
            Assert.True(parts[1] >= 0.02 && parts[2] >= 0.02, line);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
