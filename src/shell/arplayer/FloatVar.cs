/*
 * Holds one shared float that components such as the float links read or write.
 */
using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

public sealed class FloatVar : Asset
{
    public float Value = 0f;
}
