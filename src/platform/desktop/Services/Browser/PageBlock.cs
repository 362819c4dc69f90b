namespace Kestrel.Platform.Desktop.Services.Browser;

public enum PageBlockKind { Heading, Paragraph, Image, Link }

/// <summary>One readable piece of a page: a heading (level 1–6), a paragraph, an image (its address and text) or a link.</summary>
public sealed record PageBlock(PageBlockKind Kind, string Text, string? Url = null, int Level = 0);
