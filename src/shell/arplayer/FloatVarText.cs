using System.Globalization;
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Shell.ARPlayer;

/// <summary>Shows a variable as a percentage with one decimal between two fixed texts, every frame.</summary>
public abstract class FloatVarText : Component
{
    public string pre = "";
    public string post = "";
    public FloatVar? data;
    public Text? text;

    protected override void OnEnable() => text = GetComponent<Text>();

    protected override void Update()
    {
        if (text is null || data is null) return;
        text.text = pre + data.Value.ToString("0.0%", CultureInfo.InvariantCulture) + post;
    }
}
