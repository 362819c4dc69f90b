namespace Kestrel.Platform.AR;

/// <summary>A tracking service that asks the device for something and reads back what it sensed.</summary>
internal interface IARManager
{
    void Request(ARRequests requests);
    void Sync(IARProvider device);
}
