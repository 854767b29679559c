using Wheelwing.Game.Art;
using BenchmarkDotNet.Attributes;
using Wheelwing.Engine.Audio;
using Wheelwing.Game.Level;

namespace Wheelwing.Bench;

/// <summary>
/// The sound thread's block at its busiest (every one of the 32 voices playing, pitched and panned) against the
/// 46 ms the device plays it for; and what making a piece of music costs, at once and on the worker.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private readonly StreamMixer _mixer = new(44100);
    private readonly short[] _block = new short[2048 * 2];
    private readonly List<Voice> _voices = [];

    [GlobalSetup]
    public void Setup()
    {
        var clips = new[] { SoundBank.EngineHum, SoundBank.Wind, SoundBank.Gravel, SoundBank.JetHum, GameMusic.For(MusicMood.Morning) };
        for (int i = 0; i < 32; i++)
            _voices.Add(new Voice(clips[i % clips.Length]) { Gain = 0.03f, Pan = (i % 5 - 2) * 0.3f, Pitch = 0.8f + 0.02f * i, Loop = true });
        _mixer.Publish(_voices, paused: false);
        for (int i = 0; i < 50; i++) _mixer.Render(_block);
    }

    /// <summary>One 2,048-frame block of 32 voices (the device plays it in 46.4 ms).</summary>
    [Benchmark]
    public void MixABlockOf32Voices()
    {
        _mixer.Publish(_voices, paused: false);
        _mixer.Render(_block);
    }

    private static Score Piece()
    {
        var score = new Score(120f, 32);
        int lead = score.Add(new Instrument { Wave = Wave.Square, Volume = 0.2f, Cutoff = 3000f, Vibrato = 0.1f });
        int pad = score.Add(new Instrument { Wave = Wave.Saw, Volume = 0.1f, Attack = 0.2f, Sustain = 0.7f, Release = 0.5f, Cutoff = 1400f, DetuneCents = 9f });
        int hat = score.Add(new Instrument { Wave = Wave.Noise, Volume = 0.05f, Decay = 0.02f, Sustain = 0f, Cutoff = 5000f, HighPass = true });
        for (int bar = 0; bar < 32; bar++)
        {
            for (int k = 0; k < 3; k++) score.Note(bar * 4, 3.9, -12 + 4 * k, 0.8f, pad);
            for (int e = 0; e < 8; e++)
            {
                score.Note(bar * 4 + e * 0.5, 0.45, (bar + e) % 12, 0.8f, lead);
                score.Note(bar * 4 + e * 0.5, 0.1, 12, 0.6f, hat);
            }
        }
        return score;
    }

    private readonly Score _piece = Piece();

    /// <summary>A 64 s piece, as a scene asks for it: what is made before the clip is handed out.</summary>
    [Benchmark]
    public AudioClip HandOutAPiece() => Sequencer.Play("bench", _piece);

    /// <summary>The same piece made whole.</summary>
    [Benchmark]
    public AudioClip MakeAWholePiece() => Sequencer.Play("bench", _piece, onWorker: false);
}
