using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

/// <summary>Emits its event once the shared timer reaches the delay, once or every time.</summary>
public class TimedEventEmitter : Component
{
    public ARPlayerEvent? Event;
    public TimerVar? timer;
    public float delay = 1f;
    public bool repeat;
    public bool isTiming;

    protected override void Start()
    {
        if (timer is null || Event is null) return;
        timer.StartTimer();
        isTiming = true;
    }

    protected override void Update()
    {
        if (!isTiming || timer is null || timer.t < delay) return;
        Event?.Emit();
        Log.Info("Emitting Event " + Event?.Name);
        if (repeat) timer.StartTimer();
        else isTiming = false;
    }
}
