using Kestrel.Platform.Services;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>A page the in-app browser was asked to show, with the look it was asked for.</summary>
public sealed record OpenedPage(string Url, BrowserDisplayOptions Options);
