using System.Numerics;
using Kestrel.Platform;

namespace Kestrel.Dogs.Selfie;

/// <summary>On the root of a selfie dog: places the dog so that its anchor point lies on a camera ray.</summary>
public sealed class DogSelfieController : Component
{
    public float anchorDistance = 2f;
    /// <summary>The point inside the dog that is put on the ray.</summary>
    public Node? selfieAnchor;

    public void AnchorDog(Ray cameraRay)
    {
        ResetParentTransforms();
        Node.Position += CalculateTargetOffset(cameraRay);
    }

    /// <summary>The selfie container hangs square in front of the camera.</summary>
    public void ResetParentTransforms()
    {
        if (Node.Parent is not { } parent) return;
        parent.LocalPosition = Vector3.Zero;
        parent.LocalRotation = Quaternion.Identity;
        parent.LocalScale = Vector3.One;
    }

    public Vector3 CalculateTargetOffset(Ray cameraRay) =>
        cameraRay.GetPoint(anchorDistance) - (selfieAnchor ?? Node).Position;
}
