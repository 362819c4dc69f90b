/*
 * Copies a template node under a parent and activates the copy, so the template itself may stay
 * inactive; CreateButton returns null when it gets no DogSelectionButton from the copy.
 */
using Kestrel.Platform;

namespace Kestrel.Dogs.Selection;

/// <summary>Makes selection buttons by copying a template under a parent.</summary>
public sealed class DogButtonFactory
{
    public DogSelectionButton? CreateButton(Node template, Node parent)
    {
        var copy = Node.Instantiate(template, parent);
        copy.SetActive(true);
        return copy.GetComponent<DogSelectionButton>();
    }

    public Node CreateRect(Node template, Node parent)
    {
        var copy = Node.Instantiate(template, parent);
        copy.SetActive(true);
        return copy;
    }
}
