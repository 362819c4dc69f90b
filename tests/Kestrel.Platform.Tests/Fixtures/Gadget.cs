/*
 * Holds one field for each case that copying has to tell apart, and logs the values present in
 * Awake so tests can see whether they arrived before waking.
 */
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Tests.Fixtures;

/// <summary>Content data of every kind a template copy has to handle.</summary>
public sealed class Gadget : Component
{
    public int number;
    public string label = "";
    public Node? target;
    public Gadget? peer;
    public Component? outside;
    public Material? material;
    public List<Node> nodes = new();
    public Node[] array = [];
    public GadgetSettings settings = new();
    public CallbackList fired = new();
    /// <summary>
    /// Public, but marked as run-time state, so a copy starts again from 0.
    /// </summary>
    [RuntimeState] public int counter;
    /// <summary>
    /// Private, yet copied because of its attribute; the unmarked _scratch is not.
    /// </summary>
    [ContentField] private int _secret;
    private int _scratch;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    public int Scratch
    {
        get => _scratch;
        set => _scratch = value;
    }

    protected override void Awake() =>
        Journal.Write($"{Name}.Awake number={number} target={target?.Name} secret={_secret}");

    public void Fire() => Journal.Write($"{Name}.Fire");
}
