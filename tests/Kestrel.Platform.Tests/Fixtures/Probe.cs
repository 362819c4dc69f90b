namespace Kestrel.Platform.Tests.Fixtures;

/// <summary>Writes every lifecycle moment to the journal as "node.Moment".</summary>
public class Probe : Component
{
    protected internal override void Awake() => Write("Awake");
    protected internal override void OnEnable() => Write("OnEnable");
    protected internal override void Start() => Write("Start");
    protected internal override void Update() => Write("Update");
    protected internal override void LateUpdate() => Write("LateUpdate");
    protected internal override void OnDisable() => Write("OnDisable");
    protected internal override void OnDestroy() => Write("OnDestroy");

    private void Write(string moment) => Journal.Write($"{Name}.{moment}");
}
