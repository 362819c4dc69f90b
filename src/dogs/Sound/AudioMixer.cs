using Kestrel.Platform;

namespace Kestrel.Dogs.Sound;

/// <summary>Turns the AR-focus signal into a volume: full while the AR view is in front, silent while something covers it.</summary>
public sealed class AudioMixer : Component
{
    // Made at construction: dog sound managers enabled before the mixer starts already listen to it.
    public ChangeGameVolume changeVolume = new();

    protected override void Start() => changeVolume ??= new ChangeGameVolume();

    public void OnARFocusChanged(bool arFocused) => changeVolume.Invoke(arFocused ? 1f : 0f);
}
