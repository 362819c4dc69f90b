/*
 * Outcome of image tracking; the zero default value counts as tracked.
 */
namespace Kestrel.Carving.Pumpkin;

public enum ImageTrackingState
{
    Tracked = 0,
    NotTracked = 1,
}
