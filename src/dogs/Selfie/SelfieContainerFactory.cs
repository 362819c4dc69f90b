using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Selfie;

/// <summary>Makes the container that hangs in front of the camera and holds the selfie dog and its light.</summary>
public sealed class SelfieContainerFactory
{
    public const string ContainerName = "Barkley Selfie Elements";
    public const string LightName = "Selfie Light";
    public const float LightRange = 30f;

    public Node SpawnSelfieContainer(Node parent)
    {
        var container = new Node(ContainerName, parent);
        container.LocalScale = Vector3.One;
        container.Rotation = Quaternion.Identity;
        container.LocalPosition = Vector3.Zero;
        container.SetActive(false);
        var light = new Node(LightName, container) { LocalPosition = new Vector3(0f, 0.3f, 0f) };
        light.AddComponent<Light>(l =>
        {
            l.type = LightType.Point;
            l.range = LightRange;
        });
        return container;
    }
}
