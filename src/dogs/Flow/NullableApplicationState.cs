namespace Kestrel.Dogs.Flow;

/// <summary>An optional fixed successor: when <see cref="set"/>, stepping forward goes to <see cref="targetState"/>.</summary>
public sealed class NullableApplicationState
{
    public bool set;
    public ApplicationStates targetState;
}
