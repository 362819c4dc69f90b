namespace Kestrel.Server;

/// <summary>Builds the web application: content host, bundle web API, product page, analytics.</summary>
public static class ServerApp
{
    public static WebApplication Build(ServerOptions options)
    {
        Directory.CreateDirectory(options.ContentDir);
        Directory.CreateDirectory(options.PicturesDir);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseKestrel(k => k.Limits.MaxRequestBodySize = AnalyticsEndpoints.MaxRequestBytes);
        builder.WebHost.UseUrls($"http://{FormatHost(options.Host)}:{options.Port}");

        var store = new AnalyticsStore(options.DatabasePath);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);

        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        app.MapGet("/", () => Results.Content(Html.Index(), "text/html; charset=utf-8"));
        ContentEndpoints.Map(app, options);
        ProductPage.Map(app, options);
        AnalyticsEndpoints.Map(app, options, store);
        return app;
    }

    private static string FormatHost(string host) => host.Contains(':') && !host.StartsWith('[') ? $"[{host}]" : host;

    /// <summary>The address the client used to reach us, so URLs we hand out work from where it stands.</summary>
    public static string BaseUrl(HttpRequest request) => $"{request.Scheme}://{request.Host}";
}
