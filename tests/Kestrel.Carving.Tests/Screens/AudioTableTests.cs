/*
 * Checks the audio table that CarvingAudio.Build creates and the AudioManager behind it. The
 * manager is reached through the static AudioManager.instance: the first table holds that slot, a
 * later one removes itself, and destroying the holder frees it. Destruction is checked after a
 * host step, so the tests step before asking whether a node is alive.
 */
using Kestrel.Carving.Content.Audio;
using Kestrel.Platform;
using Kestrel.Platform.Audio;
using Kestrel.Platform.Hosting;

namespace Kestrel.Carving.Tests.Screens;

/// <summary>The carving audio table and the sounds built into it.</summary>
public sealed class AudioTableTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1);

    public AudioTableTests() => _host.LoadMainScene("Main", _ => { });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_second_table_removes_its_own_node_and_the_first_keeps_serving()
    {
        var first = CarvingAudio.Build();
        var second = CarvingAudio.Build();
        _host.Step();
        Assert.Same(first, AudioManager.instance);
        Assert.False(second.Node.IsAlive);
        Assert.True(first.Node.IsAlive);
        // The surviving table still answers lookups with its own entry, so removing the second did
        // not disturb the first.
        Assert.Same(first.audioData[0], AudioManager.instance!.Find(CarvingSoundIds.CardSwipe));
    }

    [Fact]
    public void A_destroyed_table_gives_up_the_slot_for_the_next_one()
    {
        var first = CarvingAudio.Build();
        EngineObject.Destroy(first.Node);
        _host.Step();
        Assert.Null(AudioManager.instance);
        var next = CarvingAudio.Build();
        // The slot is taken during Build itself; no step is needed before the new table can be
        // used.
        Assert.Same(next, AudioManager.instance);
        Assert.True(next.Node.IsAlive);
    }

    [Fact]
    public void Duplicate_missing_and_empty_entries_are_logged_and_the_rest_work()
    {
        var a = new Node("a").AddComponent<AudioSource>();
        var b = new Node("b").AddComponent<AudioSource>();
        var table = new Node("Table").AddComponent<AudioManager>(m => m.audioData =
            [new AudioData { stingId = "x", audio = a }, null!, new AudioData { stingId = "x", audio = b }]);
        // With two entries under "x" the first one wins.
        Assert.Same(a, table.Find("x")!.audio);
        Assert.Null(table.Find("nothing"));
        Assert.Null(table.Find(null!));
        // The total for the table's set-up and the lookups above together, so an extra or a
        // missing message fails the test.
        Assert.Equal(3, _host.LogSink.Errors.Count);
    }

    [Fact]
    public void Every_carving_sound_is_in_the_table_audible_and_within_range()
    {
        var table = CarvingAudio.Build();
        foreach (var id in CarvingSoundIds.All)
        {
            var entry = table.Find(id);
            Assert.NotNull(entry);
            var clip = entry!.audio!.clip!;
            Assert.InRange(clip.length, 0.1f, 2f);
            // Largest distance from zero: at least 0.3 to be audible, at most 1 because samples
            // beyond full scale would be clipped.
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f);
            // A clip that stops far from zero makes the speaker jump, which is heard as a click.
            Assert.True(MathF.Abs(clip.Samples[^1]) < 1e-3f, $"{id} ends without a click");
            Assert.Equal(id, entry.audio.Node.Name);
            Assert.Same(table.Node, entry.audio.Node.Parent);

            entry.PlayAudio();
            Assert.True(entry.audio.isPlaying);
            entry.StopAudio();
            Assert.False(entry.audio.isPlaying);
        }
        Assert.Empty(_host.LogSink.Errors);
    }
}
