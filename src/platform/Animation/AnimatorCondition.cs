/*
 * Describes one parameter test; the If and IfNot modes ignore the threshold.
 */
namespace Kestrel.Platform.Animation;

public sealed record AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);
