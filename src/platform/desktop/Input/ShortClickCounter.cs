namespace Kestrel.Platform.Desktop.Input;

/// <summary>What to play into the window library's left button this frame.</summary>
public enum ShortClickPlay
{
    None,
    Press,
    Release,
}

/// <summary>
/// Decides when a left click the window library missed is played into it. It counts the complete
/// clicks seen in the pointer's raw events against the presses the window library reported (its own
/// and the played ones), and once a frame says whether to play a press, the matching release a frame
/// later, or nothing. After a played release one frame is left alone, so a press that follows is a new
/// edge; and nothing is played while the button is down on either side or in a frame with a real
/// release, because a press played then would not read as a new press.
/// </summary>
public sealed class ShortClickCounter
{
    private bool _down;           // the left button as the raw events last left it
    private long _clicks;         // complete presses and releases seen in raw events
    private long _counted;        // of those, the ones the window library saw or that were played in
    private bool _releasePending; // a played press waits for its release
    private bool _restFrame;      // the frame after a played release, so the next press is a new edge

    /// <summary>How many clicks were played in because the window library missed them.</summary>
    public long Replayed { get; private set; }

    /// <summary>The raw left button went down.</summary>
    public void RawPress() => _down = true;

    /// <summary>The raw left button went up; with the press before it, that is one click.</summary>
    public void RawRelease()
    {
        if (!_down) return;
        _down = false;
        _clicks++;
    }

    /// <summary>
    /// Call once a frame, after the raw events that arrived since the last frame, with the left button
    /// as the window library reports it this frame and whether the pointer is over the window.
    /// </summary>
    public ShortClickPlay Frame(bool libraryDown, bool libraryPressed, bool libraryReleased, bool pointerInWindow)
    {
        if (libraryPressed) _counted++;

        if (_releasePending)
        {
            _releasePending = false;
            _restFrame = true;
            // A real press that came meanwhile keeps the button down; its own release ends it.
            return _down ? ShortClickPlay.None : ShortClickPlay.Release;
        }
        if (_restFrame)
        {
            _restFrame = false;
            return ShortClickPlay.None;
        }
        // A press played in while the button was down at the last poll (it was released in it) would not
        // read as a new press; wait for a frame that starts with the button up.
        if (_down || libraryDown || libraryReleased) return ShortClickPlay.None;

        long missed = _clicks - _counted;
        if (missed < 0) _counted = _clicks; // both sides are up: nothing is outstanding
        if (missed <= 0) return ShortClickPlay.None;
        if (!pointerInWindow)
        {
            // Clicks elsewhere on the desktop were never ours.
            _counted = _clicks;
            return ShortClickPlay.None;
        }
        _counted++;
        Replayed++;
        _releasePending = true;
        return ShortClickPlay.Press;
    }
}
