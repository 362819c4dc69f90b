/*
 * Routes each customization choice to the style or accessory object for its type, then tells
 * listeners about the outcome. Start subscribes to the selection UI, builds four lookup maps over
 * the same style objects, initialises them and announces the default materials. From then on
 * ChangeCustomization and RemoveCustomization look a type up in each map, and membership decides
 * which steps apply to it. Exterior and interior choices also go to thicknessStyleHandler, whose
 * signal comes back through HandleThicknessUpdates as a further change or removal of Thickness.
 */
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>
/// Applies the user's customization choices to the pumpkin, keeps the wall thickness in step
/// with the exterior and interior, and signals the materials to the pumpkin drawer.
/// </summary>
public sealed class CustomizationsHandler : Component
{
    /// <summary>Render layer of the pumpkin and everything on it.</summary>
    public const int pumpkinLayer = CarvingLayers.Pumpkin;

    public Accessories bodyAccessories = new();
    public Accessories headAccessories = new();
    public Accessories trailAccessories = new();
    public ExteriorStyle exteriorStyle = new();
    public StemStyle stemStyle = new();
    public InteriorStyle interiorStyle = new();
    public ThicknessStyle thicknessStyle = new();
    public CustomizationSelectionUI? customizationSelectionUI;
    /// <summary>
    /// The material can be null: the exterior, for one, passes on defaultOuterMat even when it is
    /// unset.
    /// </summary>
    public CallbackList<CustomizationType, Material?> onMaterialCustomizationInit = new();
    public CallbackList<CustomizationType, Material?> onMaterialCustomizationChange = new();
    /// <summary>After each change (the style index) or removal (−1) of a kind of customization, for what shows the choice.</summary>
    public CallbackList<CustomizationType, int> onCustomizationApplied = new();
    public string selectCustomizationAudioID = "";
    public string removeCustomizationAudioID = "";

    [RuntimeState] public ThicknessStyleMatchHandler thicknessStyleHandler = new();
    [RuntimeState] public AudioData? selectCustomizationAudioData;
    [RuntimeState] public AudioData? removeCustomizationAudioData;
    [RuntimeState] public Dictionary<CustomizationType, ICustomization> customizationTypeMap = new();
    [RuntimeState] public Dictionary<CustomizationType, IAccessoryCustomization> accessoryCustomizationTypeMap = new();
    [RuntimeState] public Dictionary<CustomizationType, IMaterialCustomization> matCustomizationTypeMap = new();
    [RuntimeState] public Dictionary<CustomizationType, IMatchable> matchableCustomizationTypeMap = new();

    protected override void Start()
    {
        if (customizationSelectionUI is not null)
        {
            customizationSelectionUI.onCustomizationChange!.AddListener(ChangeCustomization);
            customizationSelectionUI.onCustomizationRemove!.AddListener(RemoveCustomization);
        }
        thicknessStyleHandler.onThicknessMatchingCustomizationChange.AddListener(HandleThicknessUpdates);

        // The maps must be filled before the next two loops, which walk them; all styles are
        // initialised before any default material is announced.
        BuildMaps();
        foreach (var customization in customizationTypeMap.Values) customization.Init();
        foreach (var (type, customization) in matCustomizationTypeMap)
            onMaterialCustomizationInit.Invoke(type, customization.GetDefaultMatSelection());
        // Reaches only the children present at this moment; a node added later needs its layer set
        // separately.
        SetLayer(Node, pumpkinLayer);

        var audio = AudioManager.instance;
        selectCustomizationAudioData = audio?.Find(selectCustomizationAudioID);
        removeCustomizationAudioData = audio?.Find(removeCustomizationAudioID);
    }

    /// <summary>
    /// The maps hold the instances assigned when this runs, so replacing a field such as
    /// exteriorStyle afterwards has no effect on lookups until the maps are rebuilt.
    /// </summary>
    private void BuildMaps()
    {
        customizationTypeMap = new Dictionary<CustomizationType, ICustomization>
        {
            [CustomizationType.BodyAccessory] = bodyAccessories,
            [CustomizationType.HeadAccessory] = headAccessories,
            [CustomizationType.TrailAccessory] = trailAccessories,
            [CustomizationType.Exterior] = exteriorStyle,
            [CustomizationType.Stem] = stemStyle,
            [CustomizationType.Interior] = interiorStyle,
            [CustomizationType.Thickness] = thicknessStyle,
        };
        // Interior is listed here and among the materials, so removing it both takes its objects
        // off and announces its default material.
        accessoryCustomizationTypeMap = new Dictionary<CustomizationType, IAccessoryCustomization>
        {
            [CustomizationType.BodyAccessory] = bodyAccessories,
            [CustomizationType.HeadAccessory] = headAccessories,
            [CustomizationType.TrailAccessory] = trailAccessories,
            [CustomizationType.Interior] = interiorStyle,
        };
        matCustomizationTypeMap = new Dictionary<CustomizationType, IMaterialCustomization>
        {
            [CustomizationType.Exterior] = exteriorStyle,
            [CustomizationType.Stem] = stemStyle,
            [CustomizationType.Interior] = interiorStyle,
            [CustomizationType.Thickness] = thicknessStyle,
        };
        // Thickness has to stay out of this map: its changes pass through ChangeCustomization too,
        // and an entry here would feed them back into the handler that caused them.
        matchableCustomizationTypeMap = new Dictionary<CustomizationType, IMatchable>
        {
            [CustomizationType.Interior] = interiorStyle,
            [CustomizationType.Exterior] = exteriorStyle,
        };
    }

    private static void SetLayer(Node node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children) SetLayer(child, layer);
    }

    public void ChangeCustomization(CustomizationType customizationType, int customizationID)
    {
        // A type without an entry ends the call here, with no signal and no sound.
        if (!customizationTypeMap.TryGetValue(customizationType, out var customization)) return;
        // The style takes the new index first, because the material and the matching thickness
        // read below come from its current selection.
        customization.Change(customizationID);
        if (matCustomizationTypeMap.TryGetValue(customizationType, out var material))
            onMaterialCustomizationChange.Invoke(customizationType, material.GetCurrentMatSelection());
        // Only exterior and interior get here; the flag true marks the type as chosen, and
        // RemoveCustomization passes false.
        if (matchableCustomizationTypeMap.ContainsKey(customizationType))
            thicknessStyleHandler.UpdateThicknessMatchingState(customizationType, true);
        onCustomizationApplied.Invoke(customizationType, customizationID);
        selectCustomizationAudioData?.PlayAudio();
    }

    public void RemoveCustomization(CustomizationType customizationType)
    {
        if (accessoryCustomizationTypeMap.TryGetValue(customizationType, out var accessory)) accessory.Remove();
        // The default material is announced without a call to Change, so for types outside the
        // accessory map, such as Exterior, the stored style index is left as it is.
        if (matCustomizationTypeMap.TryGetValue(customizationType, out var material))
            onMaterialCustomizationChange.Invoke(customizationType, material.GetDefaultMatSelection());
        if (matchableCustomizationTypeMap.ContainsKey(customizationType))
            thicknessStyleHandler.UpdateThicknessMatchingState(customizationType, false);
        // −1 stands for "nothing chosen", so listeners must not use it as a style index.
        onCustomizationApplied.Invoke(customizationType, -1);
        removeCustomizationAudioData?.PlayAudio();
    }

    public void RemoveAllCustomization()
    {
        // Six separate removals, each with its own −1 signal and sound. Thickness is not among
        // them; here it is removed only if thicknessStyleHandler signals it.
        RemoveCustomization(CustomizationType.BodyAccessory);
        RemoveCustomization(CustomizationType.HeadAccessory);
        RemoveCustomization(CustomizationType.Stem);
        RemoveCustomization(CustomizationType.Exterior);
        RemoveCustomization(CustomizationType.Interior);
        RemoveCustomization(CustomizationType.TrailAccessory);
    }

    /// <summary>
    /// Switches the whole trail container without touching the chosen trail or raising a signal, so
    /// the choice is still there when it is shown again.
    /// </summary>
    public void SetTrailsAccessoryVisibility(bool isTrailVisible) => trailAccessories.container?.SetActive(isTrailVisible);

    /// <summary>
    /// The argument names the kind whose thickness should be followed, and Thickness itself means
    /// none. For example, if Exterior is passed and its current skin has matchingThicknessID 1,
    /// this becomes ChangeCustomization(Thickness, 1).
    /// </summary>
    private void HandleThicknessUpdates(CustomizationType matchingCustomization)
    {
        if (matchingCustomization == CustomizationType.Thickness)
            RemoveCustomization(CustomizationType.Thickness);
        else if (matchableCustomizationTypeMap.TryGetValue(matchingCustomization, out var matchable))
            ChangeCustomization(CustomizationType.Thickness, matchable.GetMatchStyleIndex());
    }
}
