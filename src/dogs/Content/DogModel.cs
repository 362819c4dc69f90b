using Kestrel.Dogs.Content.Rig;
using Kestrel.Dogs.Sound;
using Kestrel.Platform;
using Kestrel.Platform.Animation;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content;

/// <summary>The parts of a built dog that its content wires together.</summary>
public sealed record DogModel(Node model, DogRig rig, Animator animator, MeshRenderer body, DogHeadController head, DogSoundEffectManager sound);
