/*
 * Names the two AR session conditions; Stable is the default.
 */
namespace Kestrel.Carving;

public enum SessionTrackingState
{
    Stable = 0,
    UnStable = 1,
}
