/*
 * Receives each line given to `Log.Write`, on the thread that logged it.
 */
namespace Kestrel.Platform;

public interface ILogSink
{
    void Write(LogLevel level, string message);
}
