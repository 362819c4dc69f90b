using Kestrel.Platform;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Shell.ARPlayer;

/// <summary>Follows a target at an offset, at most a given distance per frame.</summary>
public class StickySpring : Component
{
    public Vector3Ref offsetPosition = new();
    public FloatRef maxDistance = new() { constantValue = 0.1f };
    public Node? target;
    public Node? _transform;

    protected override void OnEnable() => _transform = Node;

    protected override void Update()
    {
        if (target is null || !target.IsAlive || _transform is null) return;
        _transform.Position = MathX.MoveTowards(_transform.Position, target.Position + offsetPosition.Value, maxDistance.Value);
    }
}
