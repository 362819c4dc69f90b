using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Scan;

/// <summary>
/// The capture step's feedback: while the drawing is held in place a ring fills for
/// <see cref="holdSeconds"/>, then <see cref="onFeedbackEnd"/> runs (content binds the scan
/// manager's good-position report to it). Leaving the step cancels it.
/// </summary>
public sealed class ScanCaptureFeedback : Component
{
    public float holdSeconds = 0.8f;
    /// <summary>A filled image that shows the progress; optional.</summary>
    public Image? progress;
    public CallbackList? onFeedbackEnd = new();

    [RuntimeState] private FrameTask? _running;

    protected override void Awake() => onFeedbackEnd ??= new CallbackList();

    public bool IsRunning => _running is { IsRunning: true };

    /// <summary>Starts the feedback again from the beginning.</summary>
    public void Play()
    {
        Cancel();
        _running = StartTask(Hold());
    }

    public void Cancel()
    {
        StopTask(_running);
        _running = null;
        if (progress is not null) progress.fillAmount = 0f;
    }

    protected override void OnDisable() => Cancel();

    private IEnumerator Hold()
    {
        float elapsed = 0f;
        while (elapsed < holdSeconds)
        {
            if (progress is not null) progress.fillAmount = elapsed / holdSeconds;
            yield return null;
            elapsed += Clock.DeltaTime;
        }
        if (progress is not null) progress.fillAmount = 1f;
        _running = null;
        onFeedbackEnd!.Invoke();
    }
}
