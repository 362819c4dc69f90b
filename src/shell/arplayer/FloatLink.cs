/*
 * Gives FloatLinkIn and FloatLinkOut their shared node and their access to one axis of it.
 * OnEnable takes the component's own node, then the subclasses call Write or Read from their
 * Update each frame. With none, Read yields 0 and Write changes nothing.
 */
using Kestrel.Platform;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Shell.ARPlayer;

/// <summary>What the float links read or write: one axis of the world position, the world rotation's Euler angles or the local scale.</summary>
public abstract class FloatLink : Component
{
    public enum Components
    {
        none = 0,
        positionX = 1,
        positionY = 2,
        positionZ = 3,
        rotationX = 4,
        rotationY = 5,
        rotationZ = 6,
        scaleX = 7,
        scaleY = 8,
        scaleZ = 9,
    }

    public Components component;
    public Node? _transform;

    protected override void OnEnable() => _transform = Node;

    protected static float Read(Node n, Components c) => c switch
    {
        Components.positionX => n.Position.X,
        Components.positionY => n.Position.Y,
        Components.positionZ => n.Position.Z,
        Components.rotationX => n.EulerAngles.X,
        Components.rotationY => n.EulerAngles.Y,
        Components.rotationZ => n.EulerAngles.Z,
        Components.scaleX => n.LocalScale.X,
        Components.scaleY => n.LocalScale.Y,
        Components.scaleZ => n.LocalScale.Z,
        _ => 0f,
    };

    /// <summary>
    /// Each case copies the current vector, replaces one axis and assigns the whole back: scaleY
    /// with 5 turns a scale of (1, 2, 3) into (1, 5, 3).
    /// </summary>
    protected static void Write(Node n, Components c, float v)
    {
        switch (c)
        {
            case Components.positionX: n.Position = n.Position with { X = v }; break;
            case Components.positionY: n.Position = n.Position with { Y = v }; break;
            case Components.positionZ: n.Position = n.Position with { Z = v }; break;
            // Rotation goes through Euler angles: all three are read back, one is replaced and the
            // quaternion is rebuilt, so the other two come from the current rotation rather than
            // from stored angles.
            case Components.rotationX: n.Rotation = MathX.Euler(n.EulerAngles with { X = v }); break;
            case Components.rotationY: n.Rotation = MathX.Euler(n.EulerAngles with { Y = v }); break;
            case Components.rotationZ: n.Rotation = MathX.Euler(n.EulerAngles with { Z = v }); break;
            case Components.scaleX: n.LocalScale = n.LocalScale with { X = v }; break;
            case Components.scaleY: n.LocalScale = n.LocalScale with { Y = v }; break;
            case Components.scaleZ: n.LocalScale = n.LocalScale with { Z = v }; break;
        }
    }
}
