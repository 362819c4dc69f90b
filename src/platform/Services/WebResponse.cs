using System.Text;

namespace Kestrel.Platform.Services;

/// <summary>
/// What a finished request got: the HTTP status (0 when no answer came), the body, and an error
/// text for a network failure or a status outside 200–299.
/// </summary>
public sealed record WebResponse(int StatusCode, byte[] Body, string? Error)
{
    public bool Succeeded => Error is null;

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Body);

    public static WebResponse Ok(byte[] body, int statusCode = 200) => new(statusCode, body, null);

    public static WebResponse Ok(string text, int statusCode = 200) => new(statusCode, Encoding.UTF8.GetBytes(text), null);

    public static WebResponse Failure(string error, int statusCode = 0) => new(statusCode, [], error);
}
