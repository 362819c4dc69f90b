/*
 * Builds listeners that append to two parallel lists, so the same index in Entries and Phases
 * describes one signal; the typed overload stores "name:value", and Count needs that full text to
 * match it.
 */
using Kestrel.Platform;

namespace Kestrel.Carving.Tests.Tracking;

/// <summary>Records named signals in order, with the frame phase each arrived in.</summary>
public sealed class SignalLog
{
    public readonly List<string> Entries = new();
    public readonly List<FramePhase> Phases = new();

    public Action For(string name) => () =>
    {
        Entries.Add(name);
        Phases.Add(Engine.Current.Phase);
    };

    public Action<T> For<T>(string name) => value =>
    {
        Entries.Add($"{name}:{value}");
        Phases.Add(Engine.Current.Phase);
    };

    public int Count(string name) => Entries.Count(e => e == name);

    public void Clear()
    {
        Entries.Clear();
        Phases.Clear();
    }
}
