namespace Kestrel.Platform.Input;

/// <summary>Receives a call when the pointer that went down on the element was released (wherever it is).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
