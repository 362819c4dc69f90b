using Kestrel.Platform;

namespace Kestrel.Dogs.Selection;

/// <summary>The new world dog, or none on a reset or when it could not be made.</summary>
public sealed class DogSpawned : CallbackList<DogController?> { }
