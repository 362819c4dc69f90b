using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

/// <summary>One named number of an analytics event.</summary>
public sealed class StringFloatVar : Asset
{
    public string Key = "";
    public float Value;
}
