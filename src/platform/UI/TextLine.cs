namespace Kestrel.Platform.UI;

/// <summary>A laid-out line: its text, left end and top (local units, y up) and width.</summary>
public readonly record struct TextLine(string Text, float X, float Top, float Width);
