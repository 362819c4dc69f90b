namespace Kestrel.App.Automation;

/// <summary>A script that cannot be read or parsed; the message names the step.</summary>
public sealed class ScriptException(string message) : Exception(message);
