namespace Kestrel.Platform.Input;

/// <summary>Receives a call when the pointer that went down on the element moved past the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
