using Kestrel.Platform;

namespace Kestrel.Carving.Scan;

/// <summary>
/// The scan's step sequence as the scan manager uses it: the animation kit's step sequence
/// provides it (its three phase slots map onto <see cref="ScanStep"/>).
/// </summary>
public interface IScanSequence
{
    /// <summary>The step now selected; null before the first change.</summary>
    ScanStep? SelectedStep { get; }

    /// <summary>Selects a step and, only when it differs from the selected one, raises its entry list.</summary>
    void ChangeSequence(ScanStep step);

    /// <summary>The entry callback list of a step (content data binds the guidance and the capture feedback).</summary>
    CallbackList EntryEvents(ScanStep step);
}
