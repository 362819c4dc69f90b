namespace Kestrel.Platform.Media;

/// <summary>What is handed to the share sheet: one file (no MIME type), a subject and a text.</summary>
public sealed record ShareRequest(string FilePath, string Subject, string Text);
