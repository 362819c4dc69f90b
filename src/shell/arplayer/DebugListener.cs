using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

public class DebugListener : ARPlayerListener
{
    /// <summary>Bound in content data to the listener's own response.</summary>
    public void LogEvent() => Log.Info("Heard an event.  " + Event?.Name);
}
