namespace Kestrel.Shell.Experiences;

/// <summary>
/// A command-line command an experience offers (kestrel NAME ARGS…): it gets the arguments after
/// its name and the output streams, and returns the process exit code.
/// </summary>
public sealed record ExperienceCommand(string Name, string Summary, Func<IReadOnlyList<string>, TextWriter, TextWriter, int> Run);
