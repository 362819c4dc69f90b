using Kestrel.Platform;

namespace Kestrel.Dogs.Localization;

/// <summary>Receives a text element's translated string.</summary>
public sealed class OnLanguageChanged : CallbackList<string> { }
