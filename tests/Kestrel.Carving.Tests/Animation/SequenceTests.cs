/*
 * Records each firing of a phase's entry events in a list, to check that ChangeSequence fires them
 * only when the phase asked for differs from the selected one.
 */
using Kestrel.Carving.Pumpkin;

namespace Kestrel.Carving.Tests.Animation;

public class SequenceTests
{
    [Fact]
    public void Each_actual_change_of_phase_fires_that_phase_once()
    {
        var fired = new List<string>();
        var sequence = new Sequence();
        sequence.scanning.entryEvents.AddPersistentListener(() => fired.Add("scanning"));
        sequence.captureConstraints.entryEvents.AddPersistentListener(() => fired.Add("constraints"));
        sequence.captureDrawing.entryEvents.AddPersistentListener(() => fired.Add("drawing"));
        Assert.Null(sequence.SelectedEvent);

        sequence.ChangeSequence(sequence.scanning);
        // Asking again for the selected phase must add nothing to the list.
        sequence.ChangeSequence(sequence.scanning);
        sequence.ChangeSequence(sequence.captureConstraints);
        sequence.ChangeSequence(sequence.captureDrawing);
        sequence.ChangeSequence(sequence.captureDrawing);
        sequence.ChangeSequence(sequence.scanning);
        Assert.Equal(["scanning", "constraints", "drawing", "scanning"], fired);
        Assert.Same(sequence.scanning, sequence.SelectedEvent);

        // A direct call fires the listeners even though this phase is already selected, so the
        // four entries become five.
        sequence.scanning.FireEvents();
        Assert.Equal(5, fired.Count);
    }
}
