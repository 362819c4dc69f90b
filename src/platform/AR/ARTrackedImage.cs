/*
 * Adds to a trackable what ARTrackedImageManager copies from each sensed image at every sync.
 */
using System.Numerics;

namespace Kestrel.Platform.AR;

public sealed class ARTrackedImage : ARTrackable
{
    public ReferenceImage? referenceImage { get; internal set; }
    /// <summary>Physical size in metres.</summary>
    public Vector2 size { get; internal set; }
}
