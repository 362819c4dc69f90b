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

    /// <summary>The question above the preview; its text says what the carving found.</summary>
    public Text? questionText;
    public string drawingFoundText = "Carve this drawing?";
    public string noDrawingText = "We couldn't find a drawing — draw a face on the box and scan again";
    public string carvingFailedText = "The drawing area wasn't in the picture — hold the box in view and scan again";

    /// <summary>What the last carving of this panel found.</summary>
    [RuntimeState] public CarvingOutcome outcome;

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
        outcome = pumpkinUpdate?.UpdateDrawing() ?? CarvingOutcome.Failed;
        Log.Info("Scan confirmation: " + outcome);
        yield return Wait.Seconds(CompleteFeedbackSeconds);
        // A failed carving has no picture of its own: the last one is not offered in its place.
        var drawing = outcome == CarvingOutcome.Failed ? null : pumpkinUpdate?.GetDrawing();
        if (questionText is not null)
            questionText.text = outcome switch
            {
                CarvingOutcome.Carved => drawingFoundText,
                CarvingOutcome.NoDrawing => noDrawingText,
                _ => carvingFailedText,
            };
        confirmDrawing?.Node.SetActive(outcome != CarvingOutcome.Failed);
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
