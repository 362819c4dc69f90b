/*
 * Declares one parameter; Animator ignores the default value for triggers.
 */
namespace Kestrel.Platform.Animation;

public sealed record AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f);
