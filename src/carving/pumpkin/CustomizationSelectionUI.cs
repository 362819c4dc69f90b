/*
 * Turns parameterless remove presses and indexed change presses into two callback lists, tagging
 * each with the customization type it concerns. CustomizationsHandler subscribes to both lists in
 * its Start and does the actual work, so no choice is stored here. Both lists must exist before
 * any press arrives, since the methods invoke them without a null check.
 */
using Kestrel.Platform;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Turns the style buttons' presses into customization choices; the buttons pass their style index.</summary>
public sealed class CustomizationSelectionUI : Component
{
    public CallbackList<CustomizationType, int>? onCustomizationChange;
    public CallbackList<CustomizationType>? onCustomizationRemove;

    protected override void Awake()
    {
        // Keeps a list that was already assigned, along with its listeners, and creates one only
        // where none is set.
        onCustomizationChange ??= new CallbackList<CustomizationType, int>();
        onCustomizationRemove ??= new CallbackList<CustomizationType>();
    }

    public void BodyAccessoryChange(int bodyAccessoryID) => onCustomizationChange!.Invoke(CustomizationType.BodyAccessory, bodyAccessoryID);
    public void BodyAccessoryRemove() => onCustomizationRemove!.Invoke(CustomizationType.BodyAccessory);
    public void HeadAccessoryChange(int headAccessoryID) => onCustomizationChange!.Invoke(CustomizationType.HeadAccessory, headAccessoryID);
    public void HeadAccessoryRemove() => onCustomizationRemove!.Invoke(CustomizationType.HeadAccessory);
    public void TrailAccessoryChange(int trailAccessoryID) => onCustomizationChange!.Invoke(CustomizationType.TrailAccessory, trailAccessoryID);
    public void TrailAccessoryRemove() => onCustomizationRemove!.Invoke(CustomizationType.TrailAccessory);

    public void ExteriorStyleChange(int exteriorStyleID)
    {
        // Skin and stem share one button, so an index must mean matching entries in both style
        // lists: 2 raises (Exterior, 2), then (Stem, 2).
        onCustomizationChange!.Invoke(CustomizationType.Exterior, exteriorStyleID);
        onCustomizationChange.Invoke(CustomizationType.Stem, exteriorStyleID);
    }

    public void ExteriorStyleRemove()
    {
        onCustomizationRemove!.Invoke(CustomizationType.Exterior);
        onCustomizationRemove.Invoke(CustomizationType.Stem);
    }

    public void InteriorStyleChange(int interiorStyleID) => onCustomizationChange!.Invoke(CustomizationType.Interior, interiorStyleID);
    public void InteriorStyleRemove() => onCustomizationRemove!.Invoke(CustomizationType.Interior);
}
