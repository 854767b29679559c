using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Tests.Audio;

public sealed class VoiceTests
{
    private static readonly AudioClip Hum = new ClipSynth(1f).Tone(0f, 1f, 110f, 0.5f).Build("Hum");

    [Fact]
    public void Pitch_changed_on_a_playing_source_changes_how_fast_its_clip_plays()
    {
        using var f = new EngineFixture(frameTime: 0.1f);
        AudioSource engine = null!;
        f.Load("s", () => engine = new SceneObject("bike").Add(new AudioSource { Clip = Hum, Loop = true }));
        engine.Pitch = 2f;
        f.Frames(3);
        Assert.Equal(2f, f.Runtime.Audio.Voices[0].Pitch);
        // The first frame starts the voice from its first sample; the next two play it at twice the speed.
        Assert.Equal(0.4f, engine.Time, 3);
        engine.Pitch = 0f; // not a playable pitch: plays at the normal rate
        f.Frames(1);
        Assert.Equal(1f, f.Runtime.Audio.Voices[0].Pitch);
    }
}
