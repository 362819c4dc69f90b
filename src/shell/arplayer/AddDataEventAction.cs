namespace Kestrel.Shell.ARPlayer;

/// <summary>Receives an analytics event recorded through <see cref="DataEventListener.AddDataEvent"/>.</summary>
public delegate void AddDataEventAction(EventDataVar dataEvent);
