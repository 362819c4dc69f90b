using Kestrel.Platform;

namespace Kestrel.Carving.Pumpkin;

/// <summary>
/// Decides which customization the wall thickness follows: the interior when one is applied,
/// else the exterior, else none (reported as <see cref="CustomizationType.Thickness"/>).
/// </summary>
public sealed class ThicknessStyleMatchHandler
{
    public Dictionary<CustomizationType, bool> isCustomizationApplied = new()
    {
        [CustomizationType.Exterior] = false,
        [CustomizationType.Interior] = false,
    };

    public CallbackList<CustomizationType> onThicknessMatchingCustomizationChange = new();

    public void UpdateThicknessMatchingState(CustomizationType customizationType, bool isCustomizationAdded)
    {
        if (isCustomizationApplied.ContainsKey(customizationType))
            isCustomizationApplied[customizationType] = isCustomizationAdded;
        var matching = isCustomizationApplied[CustomizationType.Interior] ? CustomizationType.Interior
            : isCustomizationApplied[CustomizationType.Exterior] ? CustomizationType.Exterior
            : CustomizationType.Thickness;
        onThicknessMatchingCustomizationChange.Invoke(matching);
    }
}
