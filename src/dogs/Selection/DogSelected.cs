using Kestrel.Platform;

namespace Kestrel.Dogs.Selection;

/// <summary>The chosen dog, or none when the selection is reset.</summary>
public sealed class DogSelected : CallbackList<DogData?> { }
