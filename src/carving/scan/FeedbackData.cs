namespace Kestrel.Carving.Scan;

/// <summary>What a failed constraint tells the user: a message and, where useful, a measured value.</summary>
public sealed class FeedbackData
{
    public string message = "";
    /// <summary>The constraint's position in the constraint list; set before the first frame.</summary>
    public int subIndex;
    public float? messageData;
}
