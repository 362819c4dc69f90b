using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

/// <summary>Hears its <see cref="Event"/> while enabled and answers with <see cref="Response"/>.</summary>
public class ARPlayerListener : Component
{
    public ARPlayerEvent? Event;
    public CallbackList Response = new();

    protected override void OnEnable() => Event?.AddListener(this);

    protected override void OnDisable() => Event?.RemoveListener(this);

    public virtual void OnEventEmitted(ARPlayerEvent evt) => Response.Invoke();
}
