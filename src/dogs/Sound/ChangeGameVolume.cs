using Kestrel.Platform;

namespace Kestrel.Dogs.Sound;

/// <summary>A volume for the dog's sound effects, 0…1.</summary>
public sealed class ChangeGameVolume : CallbackList<float>;
