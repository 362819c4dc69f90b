using Kestrel.Platform.Desktop.Simulation;

namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>
/// A covered lens sees nothing: while the phone's lens is covered the room (this node's children)
/// is not drawn, so the camera picture is black, as a covered phone camera's is.
/// </summary>
public sealed class LensCoverView : Component
{
    public SimulatedPhone? phone;

    protected override void Update() => Apply();

    public void Apply()
    {
        if (phone is null) return;
        bool visible = !phone.LensCovered;
        foreach (var child in Node.Children)
            if (child.ActiveSelf != visible) child.SetActive(visible);
    }
}
