/*
 * Builds the server's HTML pages as strings. Index, Product and Summary each assemble a body and
 * pass it to Page, which wraps it in the shared head and Style. Values are encoded with E at the
 * point where they enter the body, because Page inserts the body as it stands. Nothing is kept
 * between calls, so a page reflects only its arguments.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Kestrel.Server;

/// <summary>The server's pages. Every value from outside is HTML-encoded.</summary>
public static class Html
{
    /// <summary>
    /// Null becomes an empty string, so an absent value gives an empty cell. Quotes are encoded
    /// too, which lets the result stand inside a double-quoted attribute.
    /// </summary>
    private static string E(string? s) => WebUtility.HtmlEncode(s ?? "");

    private const string Style = """
        <style>
        body { font-family: sans-serif; max-width: 46em; margin: 2em auto; padding: 0 1em; color: #222; }
        h1 { color: #c25400; } table { border-collapse: collapse; width: 100%; }
        td, th { border-bottom: 1px solid #ddd; padding: .3em .5em; text-align: left; font-size: .9em; }
        figure { display: inline-block; margin: .5em; text-align: center; } img { max-width: 14em; border-radius: .5em; }
        </style>
        """;

    /// <summary>
    /// Only the title is encoded here; body must arrive as finished markup with its values already
    /// passed through E.
    /// </summary>
    private static string Page(string title, string body) =>
        $"<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>{E(title)}</title>{Style}</head><body>\n{body}\n</body></html>\n";

    public static string Index() => Page("Kestrel content and analytics server", """
        <h1>Kestrel content and analytics server</h1>
        <p>This server hands out content bundles, keeps the app's usage analytics and shows the product page.</p>
        <ul>
        <li><a href="/barkley">Product page</a></li>
        <li><a href="/analytics">Analytics summary</a></li>
        </ul>
        """);

    public static string Product(IReadOnlyList<ProductPage.Dog> dogs)
    {
        var b = new StringBuilder();
        b.Append("<h1>Barkley</h1>\n");
        b.Append("<p>Meet the Barkley dogs: open the box, point your phone at it and one of them comes to play on your floor. ");
        b.Append("They follow you with their eyes, strike a pose when asked and jump into your selfies.</p>\n");
        b.Append("<h2>The dogs</h2>\n");
        if (dogs.Count == 0) b.Append("<p>The dogs are on their way.</p>\n");
        foreach (var dog in dogs)
        {
            b.Append(CultureInfo.InvariantCulture, $"<h3>{E(dog.Name)}</h3>\n");
            // The file name is one URL path segment, so it is percent-encoded: "Big Dog.png"
            // becomes "Big%20Dog.png", which routing decodes before the picture route compares it
            // with FileName.
            b.Append(CultureInfo.InvariantCulture, $"<p><img src=\"/barkley/pictures/{Uri.EscapeDataString(dog.FileName)}\" alt=\"{E(dog.Name)}\"></p>\n");
        }
        b.Append("<h2>How it works</h2>\n");
        b.Append("<p>Scan the print on the box, pick a dog and watch it arrive. Take photos and videos together and share them.</p>\n");
        b.Append("<p><a href=\"/\">More from Kestrel</a></p>\n");
        return Page("Barkley", b.ToString());
    }

    public static string Summary(AnalyticsSummary s)
    {
        var b = new StringBuilder();
        b.Append("<h1>Analytics</h1>\n");
        b.Append(CultureInfo.InvariantCulture, $"<p>{s.Sessions.Count} sessions, {s.Events} events in {s.Batches} batches.</p>\n");
        b.Append("<table><tr><th>Session</th><th>Install</th><th>Platform</th><th>Started</th><th>Duration (s)</th><th>Events</th><th>By type</th></tr>\n");
        foreach (var x in s.Sessions)
        {
            // Keys are encoded while joining, because the row below inserts this list as it
            // stands.
            var types = string.Join(", ", x.EventTypes.Select(t => $"{E(t.Key)}: {t.Value}"));
            // Dividing by 1000.0 keeps the fraction, then one decimal is shown: 12340 ms gives
            // 12.3, with a point under any server locale.
            b.Append(CultureInfo.InvariantCulture,
                $"<tr><td>{E(x.SessionId)}</td><td>{E(x.InstallId)}</td><td>{E(x.Platform)}</td><td>{E(x.StartTimestamp)}</td><td>{x.DurationMs / 1000.0:0.0}</td><td>{x.Events}</td><td>{types}</td></tr>\n");
        }
        b.Append("</table>\n");
        return Page("Analytics", b.ToString());
    }
}
