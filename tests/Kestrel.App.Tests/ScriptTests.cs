/*
 * Checks the parsing of automation scripts and how ScriptRunner plays them frame by frame. Start
 * pairs a parsed script with a RecordingHost, which notes the calls it receives and gives fixed
 * answers. Tests advance time themselves through Tick or RunFrames, so no real time passes, and
 * then compare the recorded calls, the status and the failure text. Each test disposes the
 * HeadlessHost that Start returns.
 */
using System.Numerics;
using Kestrel.App.Automation;
using Kestrel.Platform.Hosting;

namespace Kestrel.App.Tests;

public class ScriptTests
{
    /// <summary>Records what the script asked for.</summary>
    private sealed class RecordingHost : IAutomationHost
    {
        public readonly List<string> Calls = new();
        public readonly List<string> Lines = new();
        public Vector3 Position = new(0, 1.4f, -1);
        public Vector3 Moved;
        /// <summary>
        /// The only node that exists at first; other names give the "no active node" failure.
        /// </summary>
        public HashSet<string> Nodes = new() { "Load Button" };

        /// <summary>
        /// Apart from a test's own assignment, only this changes Position, so an orbit shows up
        /// here.
        /// </summary>
        public void PlacePhone(Vector3 position, Vector3 lookAt) { Position = position; Calls.Add("place"); }
        /// <summary>
        /// Sums the steps instead of listing them, so a test can check the total however the frames
        /// divide it.
        /// </summary>
        public void MovePhone(Vector3 localDelta) => Moved += localDelta;
        public void TurnPhone(float yawDegrees, float pitchDegrees) { }
        public Vector3 PhonePosition => Position;
        public void PointerDown(Vector2 p) => Calls.Add($"down {p.X},{p.Y}");
        public void PointerMove(Vector2 p) => Calls.Add($"move {p.X},{p.Y}");
        public void PointerUp(Vector2 p) => Calls.Add($"up {p.X},{p.Y}");
        public bool PressKey(string key, out string? error) { error = key == "F1" ? null : "no such key"; return error is null; }
        /// <summary>
        /// Every known node sits at (10, 20), so a press on it is recorded as "down 10,20".
        /// </summary>
        public bool TryGetNodeScreenPoint(string nodeName, out Vector2 p, out string? error)
        {
            p = new Vector2(10, 20);
            error = Nodes.Contains(nodeName) ? null : $"no active node named '{nodeName}'";
            return error is null;
        }
        public bool LoadDrawing(string file, out string? error) { error = null; return true; }
        public bool LoadSampleDrawing(int index, out string? error) { error = null; return true; }
        public bool Screenshot(string file, out string? error) { error = null; Calls.Add("shot " + file); return true; }
        public bool WindowScreenshot(string file, out string? error) { error = null; Calls.Add("window " + file); return true; }
        public IReadOnlyList<string> LogLines => Lines;
    }

    private static (ScriptRunner runner, RecordingHost host, HeadlessHost engine) Start(string json)
    {
        var engine = new HeadlessHost();
        var host = new RecordingHost();
        return (new ScriptRunner(Script.Parse(json), host), host, engine);
    }

    /// <summary>
    /// Stops as soon as the script completes or fails, so the frame count is an upper limit and a
    /// script that hangs still ends the test.
    /// </summary>
    private static ScriptStatus RunFrames(ScriptRunner r, int frames, double dt = 0.1)
    {
        for (int i = 0; i < frames && r.Status == ScriptStatus.Running; i++) r.Tick(dt);
        return r.Status;
    }

    /// <summary>
    /// Messages count steps from 1. The third row has a valid first step, to show that the number
    /// belongs to the faulty one.
    /// </summary>
    [Theory]
    [InlineData("{}", "a script is a JSON list of steps")]
    [InlineData("[{\"do\":\"fly\"}]", "step 1: unknown step \"fly\"")]
    [InlineData("[{\"do\":\"wait\",\"seconds\":1},{\"do\":\"tap\",\"at\":[1]}]", "step 2 (tap): \"at\" must be a list of 2 numbers")]
    [InlineData("[{\"do\":\"waitLog\"}]", "step 1 (waitLog): \"contains\" must be a non-empty string")]
    [InlineData("[{\"do\":\"wait\",\"seconds\":-1}]", "step 1 (wait): \"seconds\" must be at least 0")]
    [InlineData("[{\"do\":\"wait\"", "script is not valid JSON")]
    public void Bad_scripts_say_which_step_is_wrong(string json, string message)
    {
        // Only the start is compared, since a message may go on with further detail.
        var e = Assert.Throws<ScriptException>(() => Script.Parse(json));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Log_waits_match_in_order_and_time_out_naming_the_step()
    {
        var (r, host, engine) = Start("""
            [{"do":"waitLog","contains":"found"},{"do":"waitLog","contains":"found","timeout":0.5}]
            """);
        using var _ = engine;
        host.Lines.Add("Script: step 1 (waitLog \"found\")"); // the runner's own echo never counts
        Assert.Equal(ScriptStatus.Running, RunFrames(r, 3));
        host.Lines.Add("image found");
        r.Tick(0.1);
        // Index counts from 0, so 1 is the second wait, which the failure text calls step 2.
        Assert.Equal(1, r.CurrentStep!.Index); // the same line cannot satisfy the second wait
        // Twenty frames of 0.1 s give up to 2 s, well past the 0.5 s timeout.
        Assert.Equal(ScriptStatus.Failed, RunFrames(r, 20));
        Assert.Equal("step 2 (waitLog \"found\") failed: timed out after 0.5 s waiting for \"found\"", r.Failure);
    }

    [Fact]
    public void Timed_motion_is_spread_over_frames_and_adds_up()
    {
        var (r, host, engine) = Start("""[{"do":"move","by":[0,0,1],"seconds":1},{"do":"wait","seconds":0.2}]""");
        using var _ = engine;
        // A quarter of the one-second move has passed, so a quarter of the distance is covered.
        r.Tick(0.25);
        Assert.Equal(0.25f, host.Moved.Z, 4);
        // Frames of 0.3 s bring the time to 0.55, 0.85 and 1.15 s. The last one overshoots the
        // end, yet the total must stay exactly 1.
        Assert.Equal(ScriptStatus.Completed, RunFrames(r, 20, 0.3));
        Assert.Equal(1f, host.Moved.Z, 4);
    }

    [Fact]
    public void Taps_press_and_release_within_a_frame_and_holds_release_after_their_seconds()
    {
        var (r, host, engine) = Start("""
            [{"do":"tap","at":[5,6]},{"do":"hold","at":[7,8],"seconds":0.3},{"do":"tapNode","name":"Load Button"},{"do":"tapNode","name":"Nope"}]
            """);
        using var _ = engine;
        r.Tick(0.1);
        Assert.Equal(["down 5,6", "up 5,6"], host.Calls); // a click shorter than a frame
        Assert.Equal(0, r.CurrentStep!.Index); // the step still takes its frame
        // The hold starts only on the frame after the tap, and its release is not due yet.
        r.Tick(0.1);
        Assert.Equal(["down 5,6", "up 5,6", "down 7,8"], host.Calls);
        Assert.Equal(ScriptStatus.Failed, RunFrames(r, 20));
        // The missing node adds no pointer call: the step fails before anything is pressed.
        Assert.Equal(["down 5,6", "up 5,6", "down 7,8", "up 7,8", "down 10,20", "up 10,20"], host.Calls);
        Assert.Contains("no active node named 'Nope'", r.Failure);
        Assert.StartsWith("step 4 (tapNode \"Nope\")", r.Failure);
    }

    [Fact]
    public void A_node_hold_presses_at_the_node_and_releases_after_its_seconds()
    {
        var (r, host, engine) = Start("""[{"do":"holdNode","name":"Load Button","seconds":0.5},{"do":"holdNode","name":"Nope"}]""");
        using var _ = engine;
        r.Tick(0.1);
        r.Tick(0.2);
        r.Tick(0.2);
        // The ticks add up to 0.5 s and the pointer is still down; the release comes on a later
        // tick.
        Assert.Equal(["down 10,20"], host.Calls);
        Assert.Equal(ScriptStatus.Failed, RunFrames(r, 20, 0.1));
        Assert.Equal(["down 10,20", "up 10,20"], host.Calls);
        Assert.StartsWith("step 2 (holdNode \"Nope\")", r.Failure);
    }

    [Fact]
    public void Orbit_keeps_the_distance_to_the_centre()
    {
        var (r, host, engine) = Start("""[{"do":"orbit","around":[0,0,0],"degrees":90,"seconds":1}]""");
        using var _ = engine;
        host.Position = new Vector3(0, 1, -2);
        Assert.Equal(ScriptStatus.Completed, RunFrames(r, 20));
        // A quarter turn about the origin takes (0, 1, -2) to (-2, 1, 0), which keeps the
        // horizontal distance of 2 and the height of 1.
        Assert.Equal(-2f, host.Position.X, 3);
        Assert.Equal(0f, host.Position.Z, 3);
        Assert.Equal(1f, host.Position.Y, 3);
    }
}
