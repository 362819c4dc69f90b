namespace Kestrel.Platform.Input;

/// <summary>Receives a call when the pointer left the element.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
