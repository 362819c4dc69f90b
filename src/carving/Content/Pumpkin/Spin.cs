/*
 * Turns a node about its y axis and optionally bobs it, computing both from the clock each update
 * so no error builds up.
 */
using System.Numerics;
using Kestrel.Platform;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>Turns its node about its up axis and bobs it gently: the trail accessories circle the pumpkin.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 40f;
    public float bobHeight;
    /// <summary>
    /// Must not be 0 while bobHeight is set, as it divides the time.
    /// </summary>
    public float bobSeconds = 2f;

    [RuntimeState] private float _baseY;
    [RuntimeState] private bool _hasBase;

    protected override void Update()
    {
        if (!_hasBase)
        {
            // Read on the first update, so a position set after the component was added still
            // counts.
            _baseY = Node.LocalPosition.Y;
            _hasBase = true;
        }
        float t = Engine.Current.Clock.Time;
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * degreesPerSecond * MathF.PI / 180f);
        if (bobHeight != 0f)
        {
            var p = Node.LocalPosition;
            Node.LocalPosition = p with { Y = _baseY + bobHeight * MathF.Sin(t * MathF.Tau / bobSeconds) };
        }
    }
}
