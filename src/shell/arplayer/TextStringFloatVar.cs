namespace Kestrel.Shell.ARPlayer;

/// <summary>The percentage display for screen text.</summary>
public class TextStringFloatVar : FloatVarText;
