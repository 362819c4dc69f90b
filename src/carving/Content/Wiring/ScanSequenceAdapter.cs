/*
 * Translates between ScanStep values and the phase objects of one Sequence. Phase turns a step
 * into its phase for ChangeSequence and EntryEvents, while SelectedStep turns the selected phase
 * back into a step.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Carving.Scan;
using Kestrel.Platform;

namespace Kestrel.Carving.Content.Wiring;

/// <summary>Lets the scan drive the pumpkin kit's step sequence: each scan step is one of its three phases.</summary>
public sealed class ScanSequenceAdapter(Sequence sequence) : IScanSequence
{
    public Sequence Sequence { get; } = sequence;

    /// <summary>
    /// The default arm takes every step not named above it, so a new ScanStep needs its own arm
    /// here and in SelectedStep.
    /// </summary>
    private SequenceEvents Phase(ScanStep step) => step switch
    {
        ScanStep.scanning => Sequence.scanning,
        ScanStep.captureConstraints => Sequence.captureConstraints,
        _ => Sequence.captureDrawing,
    };

    public ScanStep? SelectedStep =>
        Sequence.SelectedEvent is null ? null
        : ReferenceEquals(Sequence.SelectedEvent, Sequence.scanning) ? ScanStep.scanning
        : ReferenceEquals(Sequence.SelectedEvent, Sequence.captureConstraints) ? ScanStep.captureConstraints
        : ScanStep.captureDrawing;

    public void ChangeSequence(ScanStep step) => Sequence.ChangeSequence(Phase(step));

    public CallbackList EntryEvents(ScanStep step) => Phase(step).entryEvents;
}
