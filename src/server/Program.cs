/*
 * Runs the server from its command line: help, parsing, build and start, then waiting until
 * shutdown. The exit code is 0 after help or a normal stop, 2 for bad arguments and 1 when
 * building or starting fails with one of the caught exception types.
 */
using Kestrel.Server;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}
var options = ServerOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine("kestrel-server: " + error);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}

WebApplication app;
try
{
    app = ServerApp.Build(options);
    await app.StartAsync();
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
{
    Console.Error.WriteLine("kestrel-server: cannot start: " + e.Message);
    return 1;
}

// Read only after StartAsync, because port 0 is replaced by the real port when the server binds.
var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
// Tests and scripts read this line to find the port when they asked for any free one.
Console.WriteLine($"Kestrel server listening on {string.Join(", ", addresses)} (data: {options.DataDir})");
await app.WaitForShutdownAsync();
return 0;
