/*
 * Gives the vector links their shared choice of vector and the code that gets or sets it on a
 * node. Subclasses call Read or Write from their own Update, with the node that OnEnable stored.
 * Rotations pass through Euler angles both ways, while the node itself is written as a quaternion.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Shell.ARPlayer;

/// <summary>What the vector links read or write: world or local position, rotation as Euler angles, or the local scale.</summary>
public abstract class Vector3Link : Component
{
    public enum Components
    {
        none = 0,
        position = 1,
        rotation = 2,
        scale = 3,
        localPosition = 4,
        localRotation = 5,
    }

    public Components component;
    public Node? _transform;

    /// <summary>
    /// Replaces whatever node was stored before, at each enable.
    /// </summary>
    protected override void OnEnable() => _transform = Node;

    protected static Vector3 Read(Node n, Components c) => c switch
    {
        Components.position => n.Position,
        Components.rotation => n.EulerAngles,
        Components.scale => n.LocalScale,
        Components.localPosition => n.LocalPosition,
        Components.localRotation => n.LocalEulerAngles,
        _ => Vector3.Zero,
    };

    /// <summary>
    /// A component without a case, such as none, changes nothing, where Read gives zero.
    /// </summary>
    protected static void Write(Node n, Components c, Vector3 v)
    {
        switch (c)
        {
            case Components.position: n.Position = v; break;
            case Components.rotation: n.Rotation = MathX.Euler(v); break;
            case Components.scale: n.LocalScale = v; break;
            case Components.localPosition: n.LocalPosition = v; break;
            case Components.localRotation: n.LocalRotation = MathX.Euler(v); break;
        }
    }
}
