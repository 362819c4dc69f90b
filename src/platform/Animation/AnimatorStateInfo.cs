namespace Kestrel.Platform.Animation;

/// <summary>Where an animator is: its state, how far into it, and how long the state's clip is.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
{
    public int shortNameHash => Animator.StringToHash(name);
    public int fullPathHash => Animator.StringToHash("Base Layer." + name);

    public bool IsName(string stateName) => stateName == name || stateName == "Base Layer." + name;
}
