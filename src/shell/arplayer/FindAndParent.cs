/*
 * Retries a lookup by name in a frame task started at each enabling, waiting timeBetweenAttempts
 * seconds after a failed try, and ends after the first successful reparenting.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

/// <summary>Looks for a node by name until it is found, then moves its own node under it.</summary>
public class FindAndParent : Component
{
    public string parentName = "";
    public float timeBetweenAttempts = 1f;
    public bool zeroLocalCoords;

    protected override void OnEnable() => StartTask(Search());

    private IEnumerator Search()
    {
        while (true)
        {
            var found = Engine.Current.Scenes.FindNode(parentName);
            // Its own node or one below it cannot become its parent.
            if (found is not null && (found == Node || found.IsChildOf(Node))) found = null;
            // The node is used one frame after it was found and may have been destroyed meanwhile,
            // hence the IsAlive check below.
            yield return null;
            if (found is not null && found.IsAlive)
            {
                Log.Info("Found parent, " + found.Name + ", using " + parentName);
                Node.SetParent(found, worldPositionStays: true);
                // Local values are relative to the parent, so this has to follow SetParent, which
                // kept the world pose; the node then sits exactly on its new parent.
                if (zeroLocalCoords)
                {
                    Log.Info("Zeroed local coords for " + Name);
                    Node.LocalPosition = Vector3.Zero;
                    Node.LocalRotation = Quaternion.Identity;
                    Node.LocalScale = Vector3.One;
                }
                yield break;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Didn't find a parent using {0}.  Trying again in {1}", parentName, timeBetweenAttempts));
            yield return Wait.Seconds(timeBetweenAttempts);
        }
    }
}
