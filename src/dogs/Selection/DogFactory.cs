/*
 * Builds dogs through one path: InstantiateNewDog copies, names and activates the template, and
 * the two typed methods fetch the controller from the copy, giving null if there is none.
 */
using Kestrel.Dogs.Selfie;
using Kestrel.Platform;

namespace Kestrel.Dogs.Selection;

/// <summary>Makes world and selfie dogs by copying their templates under a parent.</summary>
public sealed class DogFactory
{
    public const string WorldDogName = "World Dog";

    public DogController? InstantiateNewWorldDog(Node template, Node? parent, Action? interactionCallback)
    {
        var node = InstantiateNewDog(template, parent, WorldDogName);
        var dog = node.GetComponent<DogController>();
        // The copy is already active and named when InitDog receives the touch callback.
        dog?.InitDog(interactionCallback);
        return dog;
    }

    public DogSelfieController? InstantiateNewSelfieDog(Node template, Node parent, string name) =>
        InstantiateNewDog(template, parent, name).GetComponent<DogSelfieController>();

    public Node InstantiateNewDog(Node template, Node? parent, string name)
    {
        var node = Node.Instantiate(template, parent);
        node.Name = name;
        node.SetActive(true);
        return node;
    }
}
