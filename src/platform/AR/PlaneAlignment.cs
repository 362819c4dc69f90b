/*
 * Names the ways a sensed plane can face, as carried by SensedPlane.
 */
namespace Kestrel.Platform.AR;

public enum PlaneAlignment
{
    None = 0,
    HorizontalUp = 1,
    HorizontalDown = 2,
    Vertical = 3,
}
