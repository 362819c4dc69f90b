namespace Kestrel.Platform.Animation;

/// <summary>
/// A call placed at a time in a clip: the method <see cref="functionName"/> on the components of
/// the animated node, with no argument or with the one parameter the method takes.
/// </summary>
public sealed record AnimationEvent(float time, string functionName)
{
    public float floatParameter { get; init; }
    public int intParameter { get; init; }
    public string stringParameter { get; init; } = "";
    public object? objectReferenceParameter { get; init; }
}
