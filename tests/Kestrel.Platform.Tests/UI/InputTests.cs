/*
 * Checks how raw input state comes out of the static input API as touch phases, key edges and
 * touch lists. State is written first and read after a host step, because the step turns it into
 * that frame's values. The pointer test feeds one queued backend action per frame, while the key
 * and multi-touch tests write to the shared state directly.
 */
using System.Numerics;
using Kestrel.Platform.Input;

namespace Kestrel.Platform.Tests.UI;

using InputApi = Kestrel.Platform.Input.Input;

public sealed class InputTests : EngineTest
{
    private static InputState State => InputSystem.Current.State;

    private sealed class Recorder : IInputBackend
    {
        public readonly Queue<Action<InputState>> frames = new();

        public void Poll(InputState state)
        {
            // An empty queue leaves the state untouched, so a held pointer simply stays held.
            if (frames.Count > 0) frames.Dequeue()(state);
        }
    }

    [Fact]
    public void MouseIsTouchZeroThroughItsPhases()
    {
        var seen = new List<string>();
        Engine.AddSystem(FramePhase.Update, () =>
        {
            // Phase and X movement are joined, so going from X 10 to 15 reads "Moved5".
            string touch = InputApi.touchCount == 0 ? "none" : $"{InputApi.GetTouch(0).phase}{InputApi.GetTouch(0).deltaPosition.X}";
            seen.Add($"{touch}|{(InputApi.GetMouseButtonDown(0) ? "down" : "")}{(InputApi.GetMouseButtonUp(0) ? "up" : "")}");
        });
        var backend = new Recorder();
        InputSystem.Current.Backend = backend;
        backend.frames.Enqueue(s => s.SetPointer(new Vector2(10, 10), true));
        // Nothing changes in this frame, so the held pointer must turn Stationary instead of
        // repeating Began.
        backend.frames.Enqueue(_ => { });
        backend.frames.Enqueue(s => s.SetPointer(new Vector2(15, 10), true));
        backend.frames.Enqueue(s => s.SetPointer(new Vector2(15, 10), false));
        backend.frames.Enqueue(_ => { });
        Host.StepFrames(5);
        Assert.Equal(new[] { "Began0|down", "Stationary0|", "Moved5|", "Ended0|up", "none|" }, seen);
    }

    [Fact]
    public void KeysReportPressAndReleaseInTheirFrameOnly()
    {
        State.SetKey(KeyCode.Space, true);
        Host.Step();
        Assert.True(InputApi.GetKeyDown(KeyCode.Space) && InputApi.GetKey(KeyCode.Space) && InputApi.anyKeyDown);
        Host.Step();
        Assert.False(InputApi.GetKeyDown(KeyCode.Space));
        Assert.True(InputApi.GetKey(KeyCode.Space));
        State.SetKey(KeyCode.Space, false);
        Host.Step();
        Assert.True(InputApi.GetKeyUp(KeyCode.Space));
        Assert.False(InputApi.GetKey(KeyCode.Space) || InputApi.anyKey);
    }

    [Fact]
    public void MultiTouchSwitchLeavesOnlyTheFirstTouch()
    {
        State.SetPointer(new Vector2(1, 1), true);
        // The pointer takes finger id 0, so this second finger uses 3 to stay distinct.
        State.fingers[3] = new Vector2(50, 50);
        Host.Step();
        Assert.Equal(new[] { 0, 3 }, InputApi.touches.Select(t => t.fingerId));
        InputApi.multiTouchEnabled = false;
        Host.Step();
        Assert.Equal(new[] { 0 }, InputApi.touches.Select(t => t.fingerId));
        Assert.Equal(TouchPhase.Stationary, InputApi.GetTouch(0).phase);
    }
}
