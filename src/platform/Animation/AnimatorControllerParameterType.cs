/*
 * Names the parameter kinds; Animator clears only triggers after a transition.
 */
namespace Kestrel.Platform.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }
