/*
 * Removes from the main scene what content left behind. Start tags the trackables node and stores
 * a snapshot tree of the scene; OnSceneUnload starts CleanUp, which takes a second snapshot after
 * its wait, has DetectAnomalies fill the shared anomalies list, and destroys what is listed there.
 * Tagged subtrees are missing from both snapshots, so CleanUp handles content under tracked
 * objects separately. Start must run before the first cleanup, since against an empty start-up
 * snapshot every captured root would count as an anomaly.
 */
using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Shell;

/// <summary>
/// Snapshots the main scene at start-up and, one second after each content unload, destroys every
/// node that was not there at start-up plus whatever content hung under the tracked objects.
/// </summary>
public sealed class MainSceneManager : Component
{
    public string arTrackableTag = "Trackable";
    [RuntimeState] public List<SceneObjectData> defaultObjects = new();
    [RuntimeState] public List<SceneObjectData> currentObjects = new();
    [RuntimeState] public List<Node> anomalies = new();
    [RuntimeState] public SceneData? sceneData;
    [RuntimeState] public Node? trackableParent;

    /// <summary>
    /// Start-up roots by node, built on the first comparison and dropped when Start replaces
    /// defaultObjects; later edits to that list would not show here.
    /// </summary>
    private Dictionary<Node, SceneObjectData>? _defaultRootIndex;

    protected override void Start()
    {
        sceneData = GetComponent<SceneData>();
        trackableParent = sceneData?.arSessionOrigin?.Find(ARSessionOrigin.TrackablesName);
        if (trackableParent is null)
            Log.Error("MainSceneManager::ERROR: No \"Trackables\" node under the session origin");
        else
            trackableParent.Tag = arTrackableTag;
        // Comes after the tagging so that GetSceneData leaves the trackables subtree out.
        defaultObjects = GetSceneData();
        _defaultRootIndex = null;
    }

    /// <summary>Bound to the end of a content unload.</summary>
    public void OnSceneUnload()
    {
        if (!Enabled || !IsActiveAndEnabled) return;
        StartTask(CleanUp());
    }

    /// <summary>A fresh snapshot of the active scene, leaving out trackable-tagged subtrees.</summary>
    public List<SceneObjectData> GetSceneData()
    {
        var result = new List<SceneObjectData>();
        var scene = Engine.Current.Scenes.ActiveScene;
        if (scene is null) return result;
        foreach (var root in scene.RootNodes)
            if (root.Tag != arTrackableTag) result.Add(Capture(root));
        return result;
    }

    private SceneObjectData Capture(Node node)
    {
        var entry = new SceneObjectData(node);
        foreach (var child in node.Children)
            if (child.Tag != arTrackableTag) entry.children.Add(Capture(child));
        return entry;
    }

    private IEnumerator CleanUp()
    {
        yield return Wait.Seconds(1f);
        currentObjects = GetSceneData();
        DetectAnomalies();
        foreach (var node in anomalies)
        {
            Log.Info("Destroying: " + node.Name);
            Destroy(node);
        }
        if (trackableParent is not null && trackableParent.IsAlive)
        {
            // Walks copies of both lists, so destroying cannot disturb the iteration; the tracked
            // objects themselves stay and only their children go.
            foreach (var tracked in trackableParent.Children.ToList())
                foreach (var attached in tracked.Children.ToList())
                {
                    Log.Info("Destroying: " + attached.Name);
                    Destroy(attached);
                }
        }
        anomalies.Clear();
        currentObjects.Clear();
    }

    /// <summary>Fills <see cref="anomalies"/> from <see cref="currentObjects"/> against the start-up snapshot.</summary>
    internal void DetectAnomalies()
    {
        _defaultRootIndex ??= SceneObjectData.BuildIndex(defaultObjects);
        foreach (var current in currentObjects)
        {
            if (_defaultRootIndex.TryGetValue(current.sceneObject, out var expected))
                Compare(expected, current);
            else
                anomalies.Add(current.sceneObject);
        }
    }

    private void Compare(SceneObjectData expected, SceneObjectData current)
    {
        // Both entries already refer to the same node here, so they differ only when that node is
        // no longer alive.
        if (!expected.Equals(current))
        {
            anomalies.Add(current.sceneObject);
            return;
        }
        foreach (var child in current.children)
        {
            // Matching is per parent: with A holding B at start-up, a C added under A is listed,
            // and so is B once it has moved to another parent, although it existed at start-up.
            var match = expected.FindChild(child.sceneObject);
            if (match is null) anomalies.Add(child.sceneObject);
            else Compare(match, child);
        }
    }
}
