using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Shell.ARPlayer;

/// <summary>
/// Swings its node between two local positions as a variable runs: sin(π·v)² rises and falls once
/// per unit of the input, mapped through the window t0…t1.
/// </summary>
public class LerpFromFloatVar : Component
{
    public FloatVar? inValue;
    public float t0;
    public float t1 = 1f;
    public Vector3 start;
    public Vector3 end;
    public Vector3 outValue;
    public Node? _transform;

    protected override void OnEnable() => _transform = Node;

    protected override void Update()
    {
        if (inValue is null || _transform is null) return;
        float s = MathF.Sin(MathF.PI * inValue.Value);
        s *= s;
        outValue = MathX.Lerp(start, end, mapRange(s, t0, t1));
        _transform.LocalPosition = outValue;
    }

    /// <summary>Where t lies from zeroValue (0) to oneValue (1); a zero width counts as 0.0001.</summary>
    public static float mapRange(float t, float zeroValue, float oneValue)
    {
        float width = oneValue - zeroValue;
        if (width == 0f) width = 0.0001f;
        return (t - zeroValue) / width;
    }
}
