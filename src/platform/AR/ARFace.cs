/*
 * Gives tracked faces their own type, adding nothing to ARTrackable.
 */
namespace Kestrel.Platform.AR;

public sealed class ARFace : ARTrackable
{
}
