using Kestrel.Platform;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Raised with true when the user keeps the carved drawing, false when they scan again.</summary>
public sealed class OnDrawingConfirmation : CallbackList<bool>;
