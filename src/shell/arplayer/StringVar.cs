/*
 * A shared asset that holds one string, empty until set.
 */
using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

public sealed class StringVar : Asset
{
    public string Value = "";
}
