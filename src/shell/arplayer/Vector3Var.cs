/*
 * A shared asset that holds one vector, zero until set.
 */
using System.Numerics;
using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

public sealed class Vector3Var : Asset
{
    public Vector3 Value;
}
