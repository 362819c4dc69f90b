namespace Kestrel.Shell.Bundles;

/// <summary>A bundle that cannot be used; the message says why, in one line.</summary>
public sealed class BundleException(string message, Exception? inner = null) : Exception(message, inner);
