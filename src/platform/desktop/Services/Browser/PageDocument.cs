/*
 * Turns HTML text into a flat list of page blocks in one recursive pass. Parse builds the
 * AngleSharp tree and hands the body to Walk, which picks a case for each child element by tag
 * name and appends to a single list shared by the whole recursion. Text goes through Clean and
 * addresses through Resolve, so a block holds collapsed text and absolute addresses.
 */
using AngleSharp.Dom;
using AngleSharp.Html.Parser;

namespace Kestrel.Platform.Desktop.Services.Browser;

/// <summary>
/// A web page reduced to what the in-app browser shows: its title and, in document order, its
/// headings, paragraphs, images and links, with addresses made absolute against the page's.
/// Scripts, styles and forms are dropped; nothing on the page runs.
/// </summary>
public sealed class PageDocument
{
    public const int MaxBlocks = 400;

    public string Title { get; private init; } = "";
    public IReadOnlyList<PageBlock> Blocks { get; private init; } = [];

    public static PageDocument Parse(string html, Uri pageUrl)
    {
        var doc = new HtmlParser().ParseDocument(html);
        var blocks = new List<PageBlock>();
        if (doc.Body is { } body) Walk(body, pageUrl, blocks);
        return new PageDocument { Title = Clean(doc.Title ?? ""), Blocks = blocks };
    }

    private static void Walk(IElement element, Uri page, List<PageBlock> blocks)
    {
        foreach (var child in element.Children)
        {
            // The list is shared by the nested calls, so once it is full each level returns at its
            // next child and the whole walk unwinds.
            if (blocks.Count >= MaxBlocks) return;
            switch (child.LocalName)
            {
                case "script" or "style" or "noscript" or "template" or "form" or "iframe" or "svg":
                    break;
                case "h1" or "h2" or "h3" or "h4" or "h5" or "h6":
                    // The digit in the tag name gives the level: for "h3", '3' - '0' is 3.
                    Add(blocks, new PageBlock(PageBlockKind.Heading, Clean(child.TextContent), Level: child.LocalName[1] - '0'));
                    Links(child, page, blocks);
                    break;
                // Walk does not descend into these, so a list nested in an li becomes part of that
                // item's text. Images and links inside follow as blocks of their own.
                case "p" or "li" or "blockquote" or "figcaption" or "dd" or "dt":
                    Add(blocks, new PageBlock(PageBlockKind.Paragraph, Clean(child.TextContent)));
                    Images(child, page, blocks);
                    Links(child, page, blocks);
                    break;
                case "img":
                    Image(child, page, blocks);
                    break;
                case "a":
                    Link(child, page, blocks);
                    Images(child, page, blocks);
                    break;
                // Other elements, such as div or section, add no block themselves; only their
                // child elements are visited.
                default:
                    Walk(child, page, blocks);
                    break;
            }
        }
    }

    private static void Add(List<PageBlock> blocks, PageBlock block)
    {
        if (block.Kind is PageBlockKind.Heading or PageBlockKind.Paragraph && block.Text.Length == 0) return;
        blocks.Add(block);
    }

    private static void Images(IElement element, Uri page, List<PageBlock> blocks)
    {
        foreach (var img in element.QuerySelectorAll("img")) Image(img, page, blocks);
    }

    private static void Links(IElement element, Uri page, List<PageBlock> blocks)
    {
        foreach (var a in element.QuerySelectorAll("a")) Link(a, page, blocks);
    }

    private static void Image(IElement img, Uri page, List<PageBlock> blocks)
    {
        // Other schemes, such as data:, are left out, so an image block has an http or https
        // address.
        var src = Resolve(img.GetAttribute("src"), page);
        if (src is not null && (src.Scheme == Uri.UriSchemeHttp || src.Scheme == Uri.UriSchemeHttps))
            blocks.Add(new PageBlock(PageBlockKind.Image, Clean(img.GetAttribute("alt") ?? ""), src.AbsoluteUri));
    }

    private static void Link(IElement a, Uri page, List<PageBlock> blocks)
    {
        var href = Resolve(a.GetAttribute("href"), page);
        var text = Clean(a.TextContent);
        if (href is null) return;
        // A link around only an image has no text, so its address is shown.
        if (text.Length == 0) text = href.AbsoluteUri;
        blocks.Add(new PageBlock(PageBlockKind.Link, text, href.AbsoluteUri));
    }

    /// <summary>
    /// Relative references join the page's address: on /docs/a.html, "img/x.png" gives
    /// /docs/img/x.png.
    /// </summary>
    private static Uri? Resolve(string? reference, Uri page) =>
        string.IsNullOrWhiteSpace(reference) ? null : Uri.TryCreate(page, reference.Trim(), out var u) ? u : null;

    /// <summary>
    /// A null separator splits on any white space; the cast picks the char[] overload.
    /// </summary>
    private static string Clean(string text) => string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
}
