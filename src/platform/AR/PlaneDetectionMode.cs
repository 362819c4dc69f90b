/*
 * Selects which planes to detect; as flags, Horizontal | Vertical (3) asks for both.
 */
namespace Kestrel.Platform.AR;

[Flags]
public enum PlaneDetectionMode
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
}
