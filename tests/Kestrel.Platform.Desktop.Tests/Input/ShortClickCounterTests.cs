using Kestrel.Platform.Desktop.Input;

namespace Kestrel.Platform.Desktop.Tests.Input;

/// <summary>
/// Which missed clicks are played into the window library, frame by frame. A sequence is one token a
/// frame: the raw events that arrived before the frame in order (p press, r release), then what the
/// window library reports (D down, P pressed, U released), o when the pointer is outside the window,
/// "." for nothing. The expected plays are one character a frame: v press, ^ release, . nothing.
/// </summary>
public sealed class ShortClickCounterTests
{
    [Theory]
    // A tap between two polls: a press now, the release a frame later (the library then shows the played
    // press as down), then a frame of rest.
    [InlineData("pr D . .", "v^..")]
    // A click the library saw itself is never played again.
    [InlineData("pPD rU . .", "....")]
    // Two taps in one frame are both played, one after the other's rest frame.
    [InlineData("prpr D . . D .", "v^.v^.")]
    // A press held across frames is the library's own.
    [InlineData("pPD D D rU . .", "......")]
    // A tap during a played click's rest frame waits for the rest to pass.
    [InlineData("pr D pr . D .", "v^.v^.")]
    // A real press while a played press is down keeps it down: no played release; the held click was
    // merged into the played press, so it is played once more after its release.
    [InlineData("pr pD D rU . D .", "v...v^.")]
    // A tap with a held click's release: nothing in the frame of a real release, played in the next.
    [InlineData("pPD D rprU . D .", "...v^.")]
    // The raw button already down while the library has not seen it yet: nothing is played under it.
    [InlineData("prp PD rU . D .", "...v^.")]
    // A press the raw events never showed is forgotten once both sides are up, so it does not use up a
    // later tap.
    [InlineData("PD U . pr D", "...v^")]
    // A tap elsewhere on the desktop is dropped, not played once the pointer comes back.
    [InlineData("pro . . pr D", "...v^")]
    // A release with no press before it is not a click.
    [InlineData("r . .", "...")]
    public void Missed_clicks_are_played_once_each(string frames, string expected)
    {
        var counter = new ShortClickCounter();
        var played = string.Concat(frames.Split(' ').Select(token =>
        {
            foreach (char c in token)
            {
                if (c == 'p') counter.RawPress();
                else if (c == 'r') counter.RawRelease();
            }
            return counter.Frame(token.Contains('D'), token.Contains('P'), token.Contains('U'), !token.Contains('o')) switch
            {
                ShortClickPlay.Press => 'v',
                ShortClickPlay.Release => '^',
                _ => '.',
            };
        }));

        Assert.Equal(expected, played);
        Assert.Equal(expected.Count(c => c == 'v'), counter.Replayed);
    }

    /// <summary>
    /// Against a model of the window library, which keeps only the button's latest state at each poll:
    /// over long runs of taps, held clicks and quiet frames, the app reads exactly one new press for every
    /// real click, and a played press is always a new press.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_real_click_reaches_the_app_exactly_once(int seed)
    {
        var random = new Random(seed);
        var counter = new ShortClickCounter();
        bool userDown = false, libraryNow = false;
        int realClicks = 0, appPresses = 0;

        for (int frame = 0; frame < 6000; frame++)
        {
            bool libraryBefore = libraryNow;
            // What the user does between this poll and the last: mostly nothing, sometimes a tap or two
            // within the frame. The quiet second half lets every missed click out.
            int events = frame >= 3000 ? (userDown ? 1 : 0) : random.Next(10) switch { < 6 => 0, 6 or 7 => 1, 8 => 2, _ => 4 };
            for (int i = 0; i < events; i++)
            {
                userDown = !userDown;
                if (userDown) counter.RawPress();
                else
                {
                    counter.RawRelease();
                    realClicks++;
                }
                libraryNow = userDown;
            }
            var play = counter.Frame(libraryNow, !libraryBefore && libraryNow, libraryBefore && !libraryNow, pointerInWindow: true);
            if (play == ShortClickPlay.Press)
            {
                Assert.False(libraryNow, $"frame {frame}: press played over a button already down");
                libraryNow = true;
            }
            else if (play == ShortClickPlay.Release) libraryNow = false;
            if (!libraryBefore && libraryNow) appPresses++;
        }

        Assert.False(userDown);
        Assert.Equal(realClicks, appPresses);
    }
}
