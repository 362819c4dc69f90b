using System.Numerics;
using Kestrel.Platform.Desktop.Simulator;
using Kestrel.Platform.Input;

namespace Kestrel.Platform.Desktop.Tests.Simulator;

public class ScriptedPointerTests
{
    /// <summary>What the app sees of the finger in each of the next frames.</summary>
    private static List<string> Frames(SimulatorInput input, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            var state = new InputState();
            input.Poll(state);
            seen.Add($"{(state.mouseButtons[0] ? "down" : "up")} {state.mousePosition.X}");
        }
        return seen;
    }

    [Fact]
    public void A_press_and_release_within_one_frame_and_two_taps_in_a_row_each_reach_the_app()
    {
        var input = new SimulatorInput(_ => null) { KeyboardEnabled = false };
        input.PushScriptedPointer(new Vector2(10, 0), true);
        input.PushScriptedPointer(new Vector2(10, 0), false); // the same frame: a click shorter than a frame
        Assert.Equal(["down 10", "up 10"], Frames(input, 2));

        // Two taps issued back to back, then a drag whose moves collapse into the latest position.
        input.ScriptedPointer = (new Vector2(20, 0), true);
        input.ScriptedPointer = (new Vector2(20, 0), false);
        input.ScriptedPointer = (new Vector2(30, 0), true);
        input.ScriptedPointer = (new Vector2(30, 0), false);
        input.ScriptedPointer = (new Vector2(40, 0), true);
        input.ScriptedPointer = (new Vector2(45, 0), true);
        Assert.True(input.ScriptedPointerPending);
        Assert.Equal(["down 20", "up 20", "down 30", "up 30", "down 45", "down 45"], Frames(input, 6));
        Assert.False(input.ScriptedPointerPending);
    }
}
