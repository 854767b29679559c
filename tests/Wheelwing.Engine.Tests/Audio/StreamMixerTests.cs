using Wheelwing.Engine.Audio;

namespace Wheelwing.Engine.Tests.Audio;

public sealed class StreamMixerTests
{
    private const int Rate = 44100;

    // A constant tone is easy to follow: a sample is either the clip's level or silence.
    private static AudioClip Level(float seconds) => new("level", Enumerable.Repeat(0.5f, (int)(seconds * Rate)).ToArray(), Rate);

    // Frames a voice takes to come in and to fade out.
    private static readonly int In = (int)(StreamMixer.StartRamp * Rate) + 1, Out = (int)(StreamMixer.StopRamp * Rate) + 1;

    private static Voice Playing(AudioClip clip, bool loop = false) => new(clip) { Gain = 1f, Loop = loop };

    private static short[] Block(StreamMixer m, int frames = 1024)
    {
        var b = new short[frames * 2];
        m.Render(b);
        return b;
    }

    [Fact]
    public void A_voice_keeps_sounding_over_blocks_rendered_without_a_new_frame()
    {
        // A long frame: the game publishes once, the device asks for 0.5 s of sound before the next frame.
        var m = new StreamMixer(Rate);
        m.Publish([Playing(Level(1f))], paused: false);
        Assert.All(Block(m)[(In * 2)..], s => Assert.Equal(16000, s));
        for (int i = 0; i < 20; i++) Assert.All(Block(m), s => Assert.Equal(16000, s));
    }

    [Fact]
    public void A_clip_that_ends_falls_silent_and_a_loop_goes_round()
    {
        var m = new StreamMixer(Rate);
        var once = Playing(Level(0.01f));
        m.Publish([once], paused: false);
        var b = Block(m);
        Assert.Equal(16000, b[In * 2]);
        Assert.Equal(0, b[^1]);
        var loop = Playing(Level(0.01f), loop: true);
        m.Publish([loop], paused: false);
        Assert.All(Block(m)[(In * 2)..], s => Assert.Equal(16000, s));
    }

    [Fact]
    public void Paused_is_silent_and_holds_the_place()
    {
        var m = new StreamMixer(Rate);
        var v = Playing(Level(1024 * 1.5f / Rate));
        m.Publish([v], paused: false);
        Block(m);
        m.Publish([v], paused: true);
        // It fades out (no click), then holds.
        var held = Block(m);
        Assert.InRange(held[Out / 2 * 2], 1, 15999);
        Assert.All(held[(Out * 2)..], s => Assert.Equal(0, s));
        Assert.All(Block(m), s => Assert.Equal(0, s));
        m.Publish([v], paused: false);
        var b = Block(m);
        // Half a block of the clip was left when it paused, less what played while it faded.
        int left = 512 - Out;
        Assert.Equal(16000, b[(left - 2) * 2]);
        Assert.Equal(0, b[(left + 2) * 2]);
    }

    [Fact]
    public void A_voice_no_longer_published_stops_and_a_new_one_starts_where_the_game_says()
    {
        var m = new StreamMixer(Rate);
        var v = Playing(Level(1f));
        m.Publish([v], paused: false);
        Block(m);
        m.Publish([], paused: false);
        // A short fade, then silence.
        var gone = Block(m);
        Assert.InRange(gone[Out / 2 * 2], 1, 15999);
        Assert.All(gone[(Out * 2)..], s => Assert.Equal(0, s));
        // Joining late (a backend swapped in mid-sound): the cursor starts at the voice's time.
        var late = new Voice(Level(0.1f)) { Gain = 1f, Time = 0.1f - 100f / Rate };
        m.Publish([late], paused: false);
        var b = Block(m);
        Assert.Equal(16000, b[98 * 2]);
        Assert.Equal(0, b[102 * 2]);
    }

    [Fact]
    public async Task Rendering_allocates_nothing_and_survives_a_game_thread_publishing_meanwhile()
    {
        var m = new StreamMixer(Rate);
        var voices = new List<Voice> { Playing(Level(1f), loop: true), Playing(Level(0.5f), loop: true) };
        m.Publish(voices, paused: false);
        var block = new short[2048];
        // Past both voices' loop points first: code met for the first time may load types, which allocates once.
        for (int i = 0; i < 100; i++) m.Render(block);
        // The runtime itself now and then books a one-off allocation to the thread; a mixer that allocates per
        // block shows it in every window, so the cleanest of three windows is the mixer's own figure.
        long fewest = long.MaxValue;
        for (int window = 0; window < 3 && fewest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) m.Render(block);
            fewest = System.Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);

        using var stop = new CancellationTokenSource();
        var game = Task.Run(() =>
        {
            // Voices come and go between blocks, as sounds start and stop between frames.
            var flip = new List<Voice>();
            for (long n = 0; !stop.IsCancellationRequested; n++)
            {
                flip.Clear();
                if (n % 3 != 0) flip.Add(voices[0]);
                if (n % 2 == 0) flip.Add(voices[1]);
                m.Publish(flip, paused: false);
            }
        });
        for (int i = 0; i < 300; i++) m.Render(block);
        await stop.CancelAsync();
        await game;
    }
}
