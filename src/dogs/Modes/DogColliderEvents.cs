using Kestrel.Platform;
using Kestrel.Platform.Input;

namespace Kestrel.Dogs;

/// <summary>On each touchable collider of the dog: a tap whose ray hits the collider runs <see cref="OnDogPointerClicked"/>.</summary>
public sealed class DogColliderEvents : Component, IPointerClickHandler
{
    public CallbackList OnDogPointerClicked = new();

    public void OnPointerClick(PointerEventData eventData) => OnDogPointerClicked.Invoke();
}
