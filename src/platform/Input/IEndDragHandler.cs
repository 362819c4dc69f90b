namespace Kestrel.Platform.Input;

/// <summary>Receives a call when the pointer of a drag was released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
