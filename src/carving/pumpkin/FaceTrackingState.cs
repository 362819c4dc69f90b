/*
 * Two-valued state whose changes FaceTrackableHandler turns into found and lost signals.
 */
namespace Kestrel.Carving.Pumpkin;

public enum FaceTrackingState
{
    Tracked = 0,
    NotTracked = 1,
}
