using Kestrel.Dogs.Screens;
using Kestrel.Dogs.Selection;
using Kestrel.Platform;

namespace Kestrel.Dogs.Content;

/// <summary>
/// What the dog scene is assembled from besides its own wiring: the dogs, the screens of the
/// loading and tutorial states, and the sounds. The experience passes the real content; tests
/// pass small stand-ins.
/// </summary>
public sealed record DogSceneParts
{
    /// <summary>The dogs, each with its world and selfie template and its name; the grid shows them in this order.</summary>
    public required Func<IReadOnlyList<DogData>> Dogs { get; init; }

    /// <summary>Builds the loading screen on the canvas; its fader is the loading state's panel.</summary>
    public required Func<Node, UIFader> Loading { get; init; }

    /// <summary>Builds the tutorial on the canvas: its manager, and the fader of the whole tutorial (the tutorial state's panel).</summary>
    public required Func<Node, (TutorialManager Tutorial, UIFader Panel)> Tutorial { get; init; }

    /// <summary>Adds the sound table and the button sound under the root; null leaves the scene silent.</summary>
    public Action<Node>? Audio { get; init; }

    /// <summary>Renders each dog's button picture from its model (needs templates made by the dog content).</summary>
    public bool Portraits { get; init; }

    /// <summary>A quick start: the first time the grid comes up, the pre-selected dog is chosen for the user.</summary>
    public bool AutoSelectStartingDog { get; init; }
}
