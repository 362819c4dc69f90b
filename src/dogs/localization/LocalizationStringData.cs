namespace Kestrel.Dogs.Localization;

/// <summary>One text of a language table: its key, the translation and a note for translators.</summary>
public sealed class LocalizationStringData
{
    public string stringID = "";
    public string? text;
    public string? context;

    public LocalizationStringData() { }

    public LocalizationStringData(string id, string content, string info)
    {
        stringID = id;
        text = content;
        context = info;
    }

    /// <summary>Takes the new text only while this entry has none.</summary>
    public void UpdateText(string newText)
    {
        if (string.IsNullOrEmpty(text)) text = newText;
    }

    /// <summary>Takes the new note only while this entry has none.</summary>
    public void UpdateContext(string newContext)
    {
        if (string.IsNullOrEmpty(context)) context = newContext;
    }
}
