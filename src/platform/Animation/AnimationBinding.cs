namespace Kestrel.Platform.Animation;

/// <summary>
/// One animated value: the node at <see cref="path"/> below the animated node ("" for the node itself,
/// "Panel/Icon" for a descendant) and its property, for example "localPosition.y",
/// "localEulerAngles.z", "localScale.x", "active", "CanvasGroup.alpha" or "Image.color.a".
/// </summary>
public sealed record AnimationBinding(string path, string property, AnimationCurve curve);
