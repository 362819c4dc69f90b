/*
 * Records lifecycle callbacks in the static Journal under the node's name, so tests can compare
 * their order across nodes. The name is read at the time of the call, so renaming a node changes
 * its later lines.
 */
namespace Kestrel.Platform.Tests.Fixtures;

/// <summary>Writes every lifecycle moment to the journal as "node.Moment".</summary>
public class Probe : Component
{
    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() => Write("Start");
    protected override void Update() => Write("Update");
    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");

    private void Write(string moment) => Journal.Write($"{Name}.{moment}");
}
