/*
 * Holds one shared integer, used by IntRef and AnimationEventListener.SetIntegerVar.
 */
using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

public sealed class IntVar : Asset
{
    public int Value = 0;
}
