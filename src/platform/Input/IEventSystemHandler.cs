namespace Kestrel.Platform.Input;

/// <summary>
/// Marks components that take pointer events. Events go to the first node, from the one hit
/// upwards through its parents, that has an enabled component of the event's kind; every such
/// component on that node receives it.
/// </summary>
public interface IEventSystemHandler;
