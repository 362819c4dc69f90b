using Kestrel.Capture.Content;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Input;
using Kestrel.Platform.UI;
using Kestrel.TestKit;
using System.Numerics;

namespace Kestrel.Capture.Tests.Controls;

/// <summary>
/// A built capture screen on a 720 × 1560 canvas, driven through the real pointer path, with
/// every request it makes written to <see cref="Events"/> ("photo", "video on", "video off",
/// "back", "toggle") and the button's moments to <see cref="Moments"/> with their real times.
/// </summary>
public sealed class CaptureScreenRig : IDisposable
{
    public const double Frame = 0.05;

    public CaptureScreenRig(CaptureScreenConfig config)
    {
        Rig = new ContentSceneRig(Frame, installDevice: false);
        new Node("EventSystem").AddComponent<EventSystem>();
        Canvas = UIFactory.Canvas("Canvas");
        Screen = CaptureScreens.Build(Canvas, config);
        Button = Screen.Node.GetComponentInChildren<VideoCaptureButton>(includeInactive: true)!;
        Screen.OnCapturePhoto.AddListener(() => Events.Add("photo"));
        Screen.onRecordVideoEvent.AddListener(on => Events.Add(on ? "video on" : "video off"));
        Screen.Onback.AddListener(() => Events.Add("back"));
        Screen.OnCameraViewToggle.AddListener(() => Events.Add("toggle"));
        Button.onTouchDown.AddListener(() => Moments.Add(("down", Clock.RealTime)));
        Button.onHoldDown.AddListener(() => Moments.Add(("hold", Clock.RealTime)));
        Button.onTouchUp.AddListener(() => Moments.Add(("up", Clock.RealTime)));
        Screen.SetVisibility(true);
        Host.Step();
    }

    public ContentSceneRig Rig { get; }
    public HeadlessHost Host => Rig.Host;
    public Node Canvas { get; }
    public CapturePhaseUI Screen { get; }
    public VideoCaptureButton Button { get; }
    public List<string> Events { get; } = new();
    public List<(string Moment, float At)> Moments { get; } = new();

    public static Vector2 CaptureButtonPoint => new(360, 190);

    public Vector2 CentreOf(string nodeName)
    {
        var node = Screen.Node.FindDeep(nodeName)!;
        var r = node.GetComponent<RectTransform>()!.WorldRect;
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }

    public void Press(Vector2 at)
    {
        InputSystem.Current.State.SetPointer(at, true);
        Host.Step();
    }

    public void Release(Vector2 at)
    {
        InputSystem.Current.State.SetPointer(at, false);
        Host.Step();
    }

    /// <summary>Presses the capture button, keeps it down for <paramref name="seconds"/>, then releases it.</summary>
    public void Hold(double seconds, Action? justBeforeRelease = null)
    {
        Press(CaptureButtonPoint);
        Host.StepFrames((int)Math.Round(seconds / Frame) - 1);
        justBeforeRelease?.Invoke();
        Release(CaptureButtonPoint);
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    public void Dispose() => Rig.Dispose();
}
