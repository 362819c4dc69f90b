using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>What <see cref="PumpkinContent.Build"/> made: the nodes and components the scene assembly wires up.</summary>
public sealed record PumpkinParts(
    Node Controller,
    Node Setup,
    Node Model,
    MeshRenderer Body,
    MeshRenderer Stem,
    PumpkinUpdate Update,
    PumpkinDrawer Drawer,
    CustomizationsHandler Customizations,
    CustomizationSelectionUI Selection);
