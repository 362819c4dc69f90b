namespace Kestrel.Carving.Pumpkin;

/// <summary>The three guidance phases of the drawing scan; entering a phase fires its events once.</summary>
public sealed class Sequence
{
    public SequenceEvents scanning = new();
    public SequenceEvents captureConstraints = new();
    public SequenceEvents captureDrawing = new();

    /// <summary>The phase currently selected; none at start.</summary>
    public SequenceEvents? SelectedEvent { get; private set; }

    /// <summary>Selects a phase and fires its events; the phase already selected does nothing.</summary>
    public void ChangeSequence(SequenceEvents newSequence)
    {
        if (ReferenceEquals(newSequence, SelectedEvent)) return;
        SelectedEvent = newSequence;
        newSequence?.FireEvents();
    }
}
