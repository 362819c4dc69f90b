using Kestrel.Platform.Hosting;

namespace Kestrel.Capture.Tests.Video;

internal static class RealTimeSteps
{
    /// <summary>
    /// Runs frames until the condition holds, for work that finishes in real time on another
    /// thread (a recorder writing its file). The limit only guards against a hang, so it is
    /// generous for a busy machine; no test measures a duration with it.
    /// </summary>
    public static bool StepUntilReal(this HeadlessHost host, Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(5);
            host.Step();
        }
        return true;
    }
}
