/*
 * Runs a panel's fades as a frame task. TriggerFade settles the timing data, Fade turns it into
 * startTime and endTime on the real-time clock, and FadeTask writes alpha on each pass until
 * endTime. lerpValue keeps the last progress for Fade to read, and a non-null fadeTask means a
 * fade is under way. SetState writes the canvas group directly and touches none of this.
 */
using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Screens;

/// <summary>
/// Fades a panel's canvas group in and out on real time. A panel takes clicks as soon as it starts
/// fading in and stops as soon as it starts fading out, but blocks touches behind it until a
/// fade-out has finished.
/// </summary>
public sealed class UIFader : Component
{
    public float defaultFade = 0.5f;
    public UIFadeDataManager? fadeDataManager;
    public bool modifyInteraction = true;
    public bool modifyRaycasts = true;

    [RuntimeState] public CanvasGroup? canvasGroup;
    [RuntimeState] public float curveDuration;
    [RuntimeState] public float startTime;
    [RuntimeState] public float endTime;
    [RuntimeState] public float lerpValue;
    [RuntimeState] public FrameTask? fadeTask;
    [RuntimeState] private FadeData? _fadeData;
    [RuntimeState] private bool _lookedForManager;

    public FadeData? FadeData
    {
        get => _fadeData;
        set
        {
            _fadeData = value;
            UpdateCurveDuration();
        }
    }

    protected override void Awake() => canvasGroup = GetComponent<CanvasGroup>();

    public void TriggerFade(bool fadeIn)
    {
        // A request on an inactive node is dropped, not queued.
        if (!Node.ActiveInHierarchy) return;
        if (_fadeData is null)
        {
            if (!_lookedForManager && fadeDataManager is null)
            {
                fadeDataManager = Engine.Current.Scenes.FindFirst<UIFadeDataManager>();
                _lookedForManager = true;
            }
            // Whatever is found is kept, so later fades skip the lookup. Without scene data, a
            // private FadeData with its linear curve and defaultFade seconds is used.
            FadeData = fadeDataManager?.sceneFadeData ?? new FadeData { fadeDuration = defaultFade };
        }
        UpdateCurveDuration();
        Fade(fadeIn);
    }

    /// <summary>Shows or hides the panel at once; a running fade goes on.</summary>
    public void SetState(bool visible)
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is null) return;
        if (modifyInteraction) canvasGroup.interactable = visible;
        if (modifyRaycasts) canvasGroup.blocksRaycasts = visible;
        canvasGroup.alpha = visible ? 1f : 0f;
    }

    private void UpdateCurveDuration()
    {
        if (_fadeData?.fadeCurve is not { } curve) return;
        // Progress from 0 to 1 is stretched over this time: with the last key at 2, progress 0.5
        // reads the curve at 1.
        foreach (var k in curve.keys) curveDuration = MathF.Max(curveDuration, k.time);
    }

    private void Fade(bool fadeIn)
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is null || _fadeData is null) return;
        float target = fadeIn ? 1f : 0f;
        if (canvasGroup.alpha != target)
        {
            // A stopped fade leaves its progress in lerpValue; with none running, progress begins
            // at the opposite end, 0 for a fade-in and 1 for a fade-out.
            if (fadeTask is not null) StopTask(fadeTask);
            else lerpValue = 1f - target;
        }
        else if (fadeTask is not null) StopTask(fadeTask);
        else return;

        float now = Clock.RealTime, d = _fadeData.fadeDuration, b = fadeIn ? 0f : 1f;
        // A fade-out stopped in at lerpValue 0.4 with d = 0.5 gets startTime = now - 0.3 and
        // endTime = now + 0.2, so its progress begins at 0.4. A fresh fade-in has lerpValue 0 and
        // starts now.
        startTime = now - d * (b - lerpValue);
        endTime = startTime + d;
        fadeTask = StartTask(FadeTask(fadeIn));
    }

    private IEnumerator FadeTask(bool fadeIn)
    {
        var group = canvasGroup!;
        var data = _fadeData!;
        if (modifyInteraction) group.interactable = fadeIn;
        float d = data.fadeDuration;
        while (endTime > Clock.RealTime)
        {
            yield return Wait.EndOfFrame;
            float now = Clock.RealTime;
            // Progress rises for a fade-in and falls for a fade-out, so both use the same curve:
            // 0.1 s into a full 0.5 s fade it is 0.2 or 0.8. A pass may land after endTime, hence
            // the clamp below.
            float progress = d > 0f ? (fadeIn ? (now - startTime) / d : (endTime - now) / d) : (fadeIn ? 1f : 0f);
            lerpValue = progress;
            group.alpha = data.fadeCurve.Evaluate(Math.Clamp(progress, 0f, 1f) * curveDuration);
        }
        // Reached only when the fade runs to its end; a fade stopped midway leaves raycast
        // blocking as it was.
        if (modifyRaycasts) group.blocksRaycasts = fadeIn;
        fadeTask = null;
    }
}
