namespace Kestrel.Platform.AR;

/// <summary>Identifier the device gives a trackable; stays the same while the device knows it.</summary>
public readonly record struct TrackableId(ulong Value)
{
    public static TrackableId Invalid => new(0);
    public bool IsValid => Value != 0;
    public override string ToString() => Value.ToString("X16");
}
