using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

/// <summary>Lets events placed in animation clips emit event assets.</summary>
public class AnimationEmitter : Component
{
    public void EmitEvent(ARPlayerEvent? evt) => evt?.Emit();
}
