namespace Kestrel.Platform.Desktop.Media.Share;

/// <summary>What the share panel tells the user after an action.</summary>
public sealed record ShareOutcome(bool Succeeded, string Message);
