namespace Kestrel.Platform.Animation;

/// <summary>One key of a curve: value at a time, with the slopes on its two sides.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);
