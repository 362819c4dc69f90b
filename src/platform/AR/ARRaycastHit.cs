namespace Kestrel.Platform.AR;

/// <summary>Where an AR raycast met a trackable: the world pose of the hit and its distance from the ray's origin.</summary>
public readonly record struct ARRaycastHit(TrackableId trackableId, Pose pose, float distance, TrackableType hitType, ARTrackable? trackable);
