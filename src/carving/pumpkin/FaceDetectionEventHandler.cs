using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Carving.Pumpkin;

/// <summary>
/// Placed on the face node template: each detected face hands itself to the scene's
/// <see cref="FaceTrackableHandler"/> when it starts, and marks the face invisible when its node
/// goes. The latest face to start wins.
/// </summary>
public sealed class FaceDetectionEventHandler : Component
{
    [RuntimeState] public ARFace? m_Face;
    [RuntimeState] public FaceTrackableHandler? faceTrackableEventHandler;

    protected override void Awake() =>
        faceTrackableEventHandler = Engine.Current.Scenes.FindFirst<FaceTrackableHandler>(includeInactive: true);

    protected override void Start()
    {
        m_Face = GetComponent<ARFace>();
        if (faceTrackableEventHandler is null || !faceTrackableEventHandler.IsAlive) return;
        faceTrackableEventHandler.aRFace = m_Face;
        faceTrackableEventHandler.isFaceTrackableVisible = true;
    }

    protected override void OnDisable()
    {
        // Only the face the handler holds speaks for it; an older face going away changes nothing.
        if (faceTrackableEventHandler is { IsAlive: true } handler && (handler.aRFace is null || handler.aRFace == m_Face))
            handler.isFaceTrackableVisible = false;
    }
}
