using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

/// <summary>One named attribute of an analytics event.</summary>
public sealed class StringStringVar : Asset
{
    public string Key = "";
    public string Value = "";
}
