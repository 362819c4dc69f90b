/*
 * Holds one instance per accessory template and shows them by index. Init must run first, since
 * until then there are no instances to choose from.
 */
using Kestrel.Platform;

namespace Kestrel.Carving.Pumpkin;

/// <summary>A set of accessory objects of which at most one is shown.</summary>
public sealed class Accessories : IAccessoryCustomization
{
    public Node? container;
    public Node[] accessoriesTemplates = [];
    public Node[] accessoryInstances = [];
    public int accessoriesCount;
    /// <summary>
    /// Remove leaves this unchanged, so it does not tell whether an accessory is visible; after
    /// Init it is 0 with nothing shown.
    /// </summary>
    public int currentAccessory;

    public int CurrentAccessory
    {
        get => currentAccessory;
        set => Change(value);
    }

    public void Init()
    {
        accessoriesCount = accessoriesTemplates.Length;
        accessoryInstances = new Node[accessoriesCount];
        for (int i = 0; i < accessoriesCount; i++)
            accessoryInstances[i] = Node.Instantiate(accessoriesTemplates[i], container);
        currentAccessory = 0;
        Remove();
    }

    public void Change(int styleIndex)
    {
        // A rejected index leaves both the visible accessory and currentAccessory as they were.
        if (!StyleIndex.IsValid(styleIndex, accessoryInstances.Length)) return;
        currentAccessory = styleIndex;
        Remove();
        accessoryInstances[styleIndex].SetActive(true);
    }

    public void Remove()
    {
        foreach (var instance in accessoryInstances) instance.SetActive(false);
    }
}
