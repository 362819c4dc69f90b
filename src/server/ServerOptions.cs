/*
 * Turns the command line into an immutable set of options and derives the storage paths from
 * DataDir. Parse walks the arguments once, starting from defaults, and stops at the first mistake
 * with null and a reason, which the caller prints with Usage. The defaults in Parse and the text
 * of Usage repeat each other, so change them together.
 */
using System.Globalization;

namespace Kestrel.Server;

/// <summary>The server's command line: where it listens and where it keeps its files.</summary>
public sealed record ServerOptions(string Host, int Port, string DataDir, IReadOnlyList<string> IdentityPools)
{
    public const string Usage =
        "usage: kestrel-server [--host ADDRESS] [--port N] [--data-dir DIR] [--identity-pool ID]...\n" +
        "  --host ADDRESS      address to listen on (default 127.0.0.1)\n" +
        "  --port N            port to listen on; 0 picks a free one (default 5080)\n" +
        "  --data-dir DIR      bundles (DIR/content), dog pictures (DIR/pictures) and the analytics\n" +
        "                      database (DIR/analytics.db); default ./server-data\n" +
        "  --identity-pool ID  identity pool whose clients get analytics tokens (default kestrel-local);\n" +
        "                      may be given more than once";

    public const string DefaultIdentityPool = "kestrel-local";

    /// <summary>Parses the arguments; on a mistake returns null with the reason.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        string host = "127.0.0.1", dataDir = "server-data";
        int port = 5080;
        var pools = new List<string>();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the option's value and moves i past it, so the loop does not read it as an
            // option: for "--port 80" at index 0 it returns "80" and leaves i at 1. Returns null
            // when the option is the last argument.
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--host":
                    host = Next() ?? "";
                    if (host.Length == 0) { error = "--host needs an address"; return null; }
                    break;
                case "--port":
                    // NumberStyles.None accepts digits only, so "-1", "+80" and " 80" fail, as
                    // does a missing value. 65536 parses but is stopped by the range check; 0
                    // passes and asks for a free port.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        error = "--port needs a number from 0 to 65535";
                        return null;
                    }
                    break;
                case "--data-dir":
                    dataDir = Next() ?? "";
                    if (dataDir.Length == 0) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--identity-pool":
                    var pool = Next();
                    if (string.IsNullOrWhiteSpace(pool)) { error = "--identity-pool needs an id"; return null; }
                    pools.Add(pool);
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        // The default is added only when no pool was named, so naming one replaces it rather than
        // joining it.
        if (pools.Count == 0) pools.Add(DefaultIdentityPool);
        // A relative folder is resolved against the working directory now, so a later change of
        // that directory does not move the data.
        return new ServerOptions(host, port, Path.GetFullPath(dataDir), pools);
    }

    public string ContentDir => Path.Combine(DataDir, "content");
    public string PicturesDir => Path.Combine(DataDir, "pictures");
    public string DatabasePath => Path.Combine(DataDir, "analytics.db");
}
