namespace Kestrel.Platform.Input;

/// <summary>Receives a call when the pointer went down and up on the same element without dragging.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
