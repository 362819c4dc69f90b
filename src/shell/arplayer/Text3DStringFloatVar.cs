namespace Kestrel.Shell.ARPlayer;

/// <summary>The percentage display for text placed in the 3D scene (a text on a world-space canvas).</summary>
public class Text3DStringFloatVar : FloatVarText;
