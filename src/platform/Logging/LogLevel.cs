/*
 * Separates errors from information, so that sinks can treat them differently.
 */
namespace Kestrel.Platform;

public enum LogLevel
{
    Info,
    Error,
}
