/*
 * Follows the dog's sounds through a bark and a sitting pose by sampling which audio sources are
 * playing at chosen times. One test walks the whole path: tap, bark, teleport to pose mode, sit,
 * and teleport back.
 */
using Kestrel.Dogs.Content.Animation;
using Kestrel.Dogs.Sound;

namespace Kestrel.Dogs.Tests.Modes;

/// <summary>The dog's own sounds, started by events in its clips and stopped when a pose loop ends.</summary>
public sealed class DogSoundInPosesTests : IDisposable
{
    private readonly DogStage _s = new(sounds: true);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The sound manager sits on the animator's node, not on the dog's root.
    /// </summary>
    private DogSoundEffectManager Sounds => _s.Dog.dogAnimator!.GetComponent<DogSoundEffectManager>()!;

    [Fact]
    public void A_bark_barks_three_times_and_sitting_pants_until_the_pose_is_left()
    {
        _s.Dog.OnDogTapped();
        var bark = new List<bool>();
        double now = 0;
        // Just after each bark's event, and in the quiet between the barks.
        foreach (double at in new[] { 0.3, 0.55, 0.7, 0.95, 1.1, 1.4 })
        {
            // The list holds times since the tap, so only the difference is advanced: 0.3, then
            // 0.25, then 0.15 and so on.
            _s.Advance(at - now);
            now = at;
            bark.Add(Sounds.audioSources.Any(a => !a.loop && a.isPlaying && a.clip!.Name == "Dog Bark"));
        }
        Assert.Equal([true, false, true, false, true, false], bark);

        // Lets the bark finish before the mode changes. The dog was touched, so the change
        // teleports, and 1.5 s is enough for that to complete before the next tap.
        _s.Advance(1.0);
        _s.Dog.ChangeMode(DogMode.pose);
        _s.Advance(1.5);
        _s.Dog.OnDogTapped();
        _s.Advance(DogAnimatorGraph.PoseEnterLength + 0.3);
        Assert.Equal(DogAnimatorGraph.LoopState("Sit"), _s.State);
        Assert.Single(Sounds.audioSources, a => a.loop && a.isPlaying && a.clip!.Name == "Dog Pant");

        _s.Dog.ChangeMode(DogMode.interact);
        // After 0.7 s the fade-out is over and the dog has been reset while invisible, though it
        // hasn't fully faded in. The panting must have stopped by then.
        _s.Advance(0.7);
        Assert.Equal(DogAnimatorGraph.Idle, _s.State);
        Assert.DoesNotContain(Sounds.audioSources, a => a.loop && a.isPlaying);
    }
}
