namespace Kestrel.Carving;

/// <summary>What one state of the carving flow does when it is entered and left.</summary>
public interface AppBehaviour
{
    void OnTransit(bool isEntering);
}
