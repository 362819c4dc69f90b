/*
 * Holds any kind of step in one flat record: Script fills the fields a kind uses and leaves the
 * rest at their defaults, and ScriptRunner reads them by Kind.
 */
using System.Numerics;

namespace Kestrel.App.Automation;

/// <summary>One parsed step of an automation script.</summary>
public sealed record ScriptStep(int Index, string Kind)
{
    public double Seconds { get; init; }
    public double Timeout { get; init; } = 10;
    /// <summary>
    /// A position for "place", but a delta in the phone's own frame for "move".
    /// </summary>
    public Vector3 Vector { get; init; }
    public Vector3 Target { get; init; }
    public Vector2 Point { get; init; }
    public Vector2 Point2 { get; init; }
    public float Yaw { get; init; }
    public float Pitch { get; init; }
    public string Text { get; init; } = "";
    public int Number { get; init; }

    /// <summary>How the step names itself in a failure message.</summary>
    public string Describe() => Kind switch
    {
        "waitLog" or "waitState" or "tapNode" or "holdNode" or "key" or "screenshot" or "windowScreenshot" or "drawing" => $"step {Index + 1} ({Kind} \"{Text}\")",
        _ => $"step {Index + 1} ({Kind})",
    };
}
