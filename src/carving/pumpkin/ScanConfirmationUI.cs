using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Pumpkin;

/// <summary>
/// The scan confirmation panel: says the scan is complete while the drawing is carved, then
/// shows the carving and asks whether to keep it.
/// </summary>
public sealed class ScanConfirmationUI : Component
{
    /// <summary>How long the scan-complete feedback stays before the question.</summary>
    public const float CompleteFeedbackSeconds = 2f;

    public PumpkinUpdate? pumpkinUpdate;
    public Node? scanConfirmationUIObj;
    public Node? completeUI;
    public Node? confirmationUI;
    public Button? confirmDrawing;
    public Button? denyDrawing;
    public RawImage? previewDrawing;
    public string scanGoodAudioID = "";
    [RuntimeState] public AudioData? scanGoodAudioData;
    public OnDrawingConfirmation? onDrawingConfirmation;

    [RuntimeState] private FrameTask? _confirmation;

    protected override void Awake() => onDrawingConfirmation ??= new OnDrawingConfirmation();

    protected override void Start()
    {
        confirmDrawing?.onClick.AddListener(() => onDrawingConfirmation!.Invoke(true));
        denyDrawing?.onClick.AddListener(() => onDrawingConfirmation!.Invoke(false));
        scanGoodAudioData = AudioManager.instance?.Find(scanGoodAudioID);
    }

    public void SetActiveScanConfirmationUI(bool isActive)
    {
        scanConfirmationUIObj?.SetActive(isActive);
        // A panel hidden before its question came up must not carve or pop up later.
        StopTask(_confirmation);
        _confirmation = null;
        if (isActive) _confirmation = StartTask(Confirmation());
    }

    private IEnumerator Confirmation()
    {
        completeUI?.SetActive(true);
        confirmationUI?.SetActive(false);
        scanGoodAudioData?.PlayAudio();
        yield return Wait.EndOfFrame;
        pumpkinUpdate?.UpdateDrawing();
        yield return Wait.Seconds(CompleteFeedbackSeconds);
        var drawing = pumpkinUpdate?.GetDrawing();
        if (previewDrawing is not null)
        {
            if (drawing is not null && drawing.Height > 0 && previewDrawing.GetComponent<AspectRatioFitter>() is { } fitter)
                fitter.aspectRatio = (float)drawing.Width / drawing.Height;
            previewDrawing.texture = drawing;
        }
        completeUI?.SetActive(false);
        confirmationUI?.SetActive(true);
        _confirmation = null;
    }
}
