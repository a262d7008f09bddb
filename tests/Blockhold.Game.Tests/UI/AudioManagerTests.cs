/*
 * Checks AudioManager as a pool of AudioSource children that PlayClip hands out in turn. A
 * headless host records the sounds played and moves time on by frames. LoadPool only builds the
 * component; its sources are made on the first frame, so most tests step once before they play.
 * The audioSources list doubles as the order of use: the source just used goes to the end, so the
 * one at the front is next to be reused, even if it is still playing.
 */
using System.Numerics;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps this class from running
/// beside others in the collection.
/// </summary>
[Collection(AllocationCounting.Name)]
public class AudioManagerTests
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The timing test relies on this clip still playing after 0.55 seconds and being over after
    /// 1.05.
    /// </summary>
    private readonly AudioClip second = new("second", new float[44100]);
    private AudioManager pool = null!;

    /// <summary>
    /// A holder left from elsewhere would keep the place, so it is emptied before each test loads
    /// its pool.
    /// </summary>
    public AudioManagerTests() => AudioManager.instance = null;

    private AudioManager LoadPool(int sourcesCount = 8)
    {
        host.LoadScene(1, "game", _ =>
        {
            var obj = new SceneObject("Audio");
            // Away from the origin on purpose: a child at world position zero can then be told
            // from one that merely has a zero offset from its parent.
            obj.Transform.Position = new Vector3(3, 4, 5);
            pool = obj.AddComponent<AudioManager>();
            // Set after AddComponent but before the first frame, which is when the count is read
            // to make the sources.
            pool.sourcesCount = sourcesCount;
        });
        return pool;
    }

    [Fact]
    public void The_first_frame_makes_eight_silent_children_named_AudioSource()
    {
        LoadPool();
        Assert.Empty(pool.audioSources);
        host.StepFrame();
        // The second frame shows that the pool is not filled twice.
        host.StepFrame();

        var children = pool.Transform.Children;
        Assert.True(children.Count == 8 && pool.audioSources.Count == 8, "the default pool holds 8 sources, made once");
        Assert.Equal(children.Select(c => c.SceneObject.GetComponent<AudioSource>()), pool.audioSources);
        foreach (var child in children)
        {
            var source = Assert.Single(child.SceneObject.Components) as AudioSource;
            Assert.Equal("AudioSource", child.SceneObject.Name);
            Assert.NotNull(source);
            Assert.False(source.PlayOnEnable, "pooled sources do not play when enabled");
            Assert.False(source.Loop, "pooled sources keep the default of no loop");
            Assert.True(child.Position == Vector3.Zero, "a source object keeps the world position it was made at");
        }
        Assert.Empty(host.SoundsPlayed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void Sources_are_handed_out_in_turn_and_the_next_after_a_full_round_cuts_the_oldest(int count)
    {
        LoadPool(count);
        host.StepFrame();
        // A copy, because each PlayClip reorders the list itself.
        var order = pool.audioSources.ToArray();

        for (int i = 0; i < count; i++)
        {
            pool.PlayClip(second, 0.5f);
            Assert.Same(order[i], pool.currentSource);
            Assert.Same(pool.currentSource, pool.audioSources.Last());
        }
        host.RunFor(0.5);
        // With a count of 3 this is the fourth request: sources 0, 1 and 2 are still playing, so
        // source 0 is cut, restarted and moved to the end.
        pool.PlayClip(second, 0.5f);

        Assert.Same(order[0], pool.currentSource);
        Assert.Same(order[0], pool.audioSources.Last());
        Assert.Equal(count, pool.audioSources.Count);
        Assert.Equal(count + 1, host.SoundsPlayed.Count);
        Assert.True(order.All(s => s.IsPlaying), "the others keep playing while the reused source plays the new sound");
        // This is 1.05 seconds after the first round began but only 0.55 after the reuse, so only
        // the restarted source can still be playing.
        host.RunFor(0.55);
        Assert.True(order[0].IsPlaying, "the reused source started its clip again from the beginning");
        Assert.True(order.Skip(1).All(s => !s.IsPlaying), "the rest of the first round has ended by now");
    }

    [Fact]
    public void The_same_clip_twice_overlaps_on_two_sources()
    {
        LoadPool();
        host.StepFrame();
        pool.PlayClip(second, 0.5f);
        var first = pool.currentSource!;
        pool.PlayClip(second, 0.5f);

        Assert.NotSame(first, pool.currentSource);
        Assert.True(first.IsPlaying && pool.currentSource!.IsPlaying, "two requests of one clip sound together");
    }

    /// <summary>
    /// The last two rows lie outside 0 to 1 and are clamped to the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0.9f, 0.9f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    public void Each_request_sets_its_own_volume_under_the_listener_volume(float asked, float expected)
    {
        LoadPool(1);
        host.StepFrame();
        host.Audio.ListenerVolume = 0.5f;
        // The pool's only source plays at 0.7 first, so a volume carried over or multiplied into
        // the next request would show.
        pool.PlayClip(second, 0.7f);
        pool.PlayClip(second, asked);

        var last = host.SoundsPlayed[^1];
        Assert.True(last.Volume == expected, $"a request at {asked} plays at {expected}, played at {last.Volume}");
        // Heard volume is the source's volume times the listener's: 0.4 is heard at 0.2, and 1.5,
        // clamped to 1, at 0.5.
        Assert.Equal(expected * 0.5f, last.HeardVolume, 5);
    }

    [Fact]
    public void A_request_before_the_first_frame_is_dropped_quietly_and_the_pool_still_forms()
    {
        LoadPool();
        var ex = Record.Exception(() => pool.PlayClip(second, 0.5f));

        Assert.Null(ex);
        Assert.Null(pool.currentSource);
        Assert.Empty(host.SoundsPlayed);
        host.StepFrame();
        Assert.Equal(8, pool.audioSources.Count);
        pool.PlayClip(second, 0.5f);
        Assert.Single(host.SoundsPlayed);
    }

    [Fact]
    public void An_absent_clip_takes_its_turn_and_silences_that_source()
    {
        LoadPool(1);
        host.StepFrame();
        pool.PlayClip(second, 0.5f);
        // With one source in the pool this request must land on the one that is playing, and the
        // null clip stops it without being recorded as a sound.
        pool.PlayClip(null, 0.5f);

        Assert.False(pool.currentSource!.IsPlaying, "a request with no clip stops the sound on its source");
        Assert.Single(host.SoundsPlayed);
        Assert.Empty(host.LogLines);
    }

    [Fact]
    public void A_pool_with_no_sources_logs_once_and_plays_nothing()
    {
        LoadPool(0);
        host.StepFrame();
        pool.PlayClip(second, 0.5f);

        // An empty pool is reported in exactly one log line naming the class, and PlayClip then
        // returns without throwing.
        Assert.Single(host.LogLines, l => l.Contains("AudioManager"));
        Assert.Empty(host.SoundsPlayed);
    }

    [Fact]
    public void Removing_the_pool_takes_its_sources_with_it_and_stale_requests_do_nothing()
    {
        LoadPool();
        host.StepFrame();
        pool.PlayClip(second, 0.5f);
        // Copied before the removal, so the sources can still be checked whatever becomes of the
        // pool's own list.
        var sources = pool.audioSources.ToArray();
        host.Runtime.RemoveNow(pool.SceneObject);

        Assert.True(sources.All(s => s.IsRemoved), "pooled sources are removed with the pool");
        Assert.Equal(0, host.Audio.TrackedSources);
        // The C# reference outlives the removed component, so a late caller can still get here;
        // the request must add no sound.
        pool.PlayClip(second, 0.5f);
        Assert.Single(host.SoundsPlayed);
    }

    [Fact]
    public void A_request_allocates_nothing()
    {
        LoadPool();
        host.StepFrame();
        // The host's list of played sounds would otherwise grow inside the measured loop; 16 + 500
        // requests fit within 1000.
        host.Audio.Played.Capacity = 1000;
        // Two full rounds of the 8 sources come first, so that one-time allocations of a first
        // call fall outside the measurement.
        for (int i = 0; i < 16; i++) pool.PlayClip(second, 0.5f);

        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) pool.PlayClip(second, 0.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"a play request only reconfigures a pooled source; 500 allocated {allocated} bytes");
    }
}
