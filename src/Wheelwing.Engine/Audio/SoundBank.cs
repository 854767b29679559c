/*
 * Holds a set of ready-made sound clips, synthesised in code instead of loaded from disk. The
 * first read of a property runs a ClipSynth chain or a Build helper and stores the result in a
 * static field; later reads return that same instance. Callers therefore share one sample array
 * per clip, and writing to it would change later plays too. Looping is not stored in a clip: the
 * source that plays it decides.
 */
namespace Wheelwing.Engine.Audio;

/// <summary>The game's sounds, synthesised once on first use; the same samples on every run.</summary>
public static class SoundBank
{
    private static AudioClip? _engineHum, _chime, _tick, _complete, _failed, _explosion, _gunShot, _click, _menuMusic, _levelMusic, _wind;

    /// <summary>A one-second loop of a motor's low drone.</summary>
    public static AudioClip EngineHum => _engineHum ??= new ClipSynth(1f)
        .LoopTone(55f, 0.30f, Wave.Saw, 8f, 0.3f)
        .LoopTone(110f, 0.18f, Wave.Square, 8f, 0.4f)
        .LoopTone(165f, 0.08f, Wave.Triangle)
        .Build("EngineHum");

    /// <summary>A soft rush of air, looping, for flight.</summary>
    public static AudioClip Wind => _wind ??= BuildWind();

    /// <summary>
    /// Two notes 0.09 s apart, about 1319 Hz then 1976 Hz, with a faint octave above the second.
    /// The later tones end at 0.89 s, just inside the 0.9 s buffer; ClipSynth drops whatever runs
    /// past the end.
    /// </summary>
    public static AudioClip CheckpointChime => _chime ??= new ClipSynth(0.9f)
        .Tone(0f, 0.5f, ClipSynth.Note(19), 0.45f, Wave.Sine, decay: 0.18f)
        .Tone(0.09f, 0.8f, ClipSynth.Note(26), 0.4f, Wave.Sine, decay: 0.3f)
        .Tone(0.09f, 0.8f, ClipSynth.Note(38), 0.08f, Wave.Sine, decay: 0.15f)
        .Build("CheckpointChime");

    public static AudioClip CountdownTick => _tick ??= new ClipSynth(0.08f)
        .Tone(0f, 0.07f, 1320f, 0.5f, Wave.Square, attack: 0.001f, decay: 0.015f)
        .Build("CountdownTick");

    public static AudioClip ButtonClick => _click ??= new ClipSynth(0.05f)
        .Tone(0f, 0.045f, 900f, 0.4f, Wave.Triangle, attack: 0.001f, decay: 0.01f, endFreq: 500f)
        .Build("ButtonClick");

    /// <summary>
    /// Semitones from A4: 3, 7, 10, 15 climb from about 523 Hz to 1047 Hz.
    /// </summary>
    public static AudioClip LevelComplete => _complete ??= BuildArpeggio("LevelComplete", [3, 7, 10, 15], 0.13f, Wave.Triangle, 1.2f);

    /// <summary>
    /// The notes fall from about 392 Hz to 196 Hz, in slower steps than the success jingle.
    /// </summary>
    public static AudioClip LevelFailed => _failed ??= BuildArpeggio("LevelFailed", [-2, -6, -9, -14], 0.2f, Wave.Square, 1.3f);

    /// <summary>
    /// Layers add up in one buffer, so their sum may pass full scale; Build then scales the whole
    /// clip down to a 0.98 peak, keeping the balance between layers.
    /// </summary>
    public static AudioClip Explosion => _explosion ??= new ClipSynth(1.6f)
        .Noise(0f, 1.6f, 0.9f, decay: 0.35f, smoothing: 0.92f)
        .Noise(0f, 0.25f, 0.35f, decay: 0.06f, smoothing: 0.3f)
        .Tone(0f, 0.6f, 70f, 0.5f, Wave.Sine, decay: 0.2f, endFreq: 30f)
        .Build("Explosion");

    public static AudioClip GunShot => _gunShot ??= new ClipSynth(0.18f)
        .Noise(0f, 0.18f, 0.7f, decay: 0.035f, smoothing: 0.4f, attack: 0.0005f)
        .Tone(0f, 0.1f, 220f, 0.4f, Wave.Square, attack: 0.0005f, decay: 0.03f, endFreq: 80f)
        .Build("GunShot");

    /// <summary>An eight-second menu loop: A minor, F, C, G.</summary>
    public static AudioClip MenuMusic => _menuMusic ??= BuildMusic("MenuMusic", 8f, [-24, -28, -21, -26], [[0, 3, 7], [-4, 0, 3], [3, 7, 10], [-2, 2, 5]], drums: false);

    /// <summary>An eight-second play loop with drums.</summary>
    public static AudioClip LevelMusic => _levelMusic ??= BuildMusic("LevelMusic", 8f, [-24, -21, -28, -26], [[0, 3, 7], [3, 7, 10], [-4, 0, 3], [-2, 2, 5]], drums: true);

    /// <summary>A clip of the bank by name; null when there is none.</summary>
    public static AudioClip? Get(string name) => name switch
    {
        "EngineHum" => EngineHum,
        "Wind" => Wind,
        "CheckpointChime" => CheckpointChime,
        "CountdownTick" => CountdownTick,
        "ButtonClick" => ButtonClick,
        "LevelComplete" => LevelComplete,
        "LevelFailed" => LevelFailed,
        "Explosion" => Explosion,
        "GunShot" => GunShot,
        "MenuMusic" => MenuMusic,
        "LevelMusic" => LevelMusic,
        _ => null,
    };

    private static AudioClip BuildWind()
    {
        var s = new ClipSynth(2f);
        s.Noise(0f, 2f, 0.35f, smoothing: 0.97f, attack: 0f);
        // Cross-fade the ends so the loop has no seam.
        var clip = s.Build("Wind");
        // A tenth of a second: 2205 samples at 22050 Hz.
        int fade = clip.SampleRate / 10;
        // This is the clip's own array, not a copy, so the edits below change the finished clip.
        var d = clip.Samples;
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            int j = d.Length - fade + i;
            // Both originals are read before either is overwritten, because each write needs the
            // two.
            float a = d[i], b = d[j];
            d[i] = a * k + b * (1f - k);
            d[j] = b * (1f - k) + a * k;
        }
        return clip;
    }

    private static AudioClip BuildArpeggio(string name, int[] notes, float step, Wave wave, float length)
    {
        var s = new ClipSynth(length);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            // Each note rings 0.6 of a step into the next; the last fills the rest of the clip.
            // With step 0.13 and length 1.2, the first three last 0.208 s and the fourth, starting
            // at 0.39 s, lasts 0.81 s.
            float dur = last ? length - step * i : step * 1.6f;
            s.Tone(step * i, dur, ClipSynth.Note(notes[i]), 0.35f, wave, decay: last ? 0.35f : 0.12f);
            s.Tone(step * i, dur, ClipSynth.Note(notes[i] + 12), 0.1f, Wave.Sine, decay: last ? 0.3f : 0.1f);
        }
        return s.Build(name);
    }

    /// <summary>
    /// Each bass note gets one bar, so chords needs at least as many entries as bass, none of them
    /// empty. With 8 s and four notes a bar is 2 s and an eighth 0.25 s. Notes stop just short of
    /// the bar's end, which leaves the loop point quiet.
    /// </summary>
    private static AudioClip BuildMusic(string name, float seconds, int[] bass, int[][] chords, bool drums)
    {
        var s = new ClipSynth(seconds);
        float bar = seconds / bass.Length;
        float eighth = bar / 8f;
        for (int b = 0; b < bass.Length; b++)
        {
            float t0 = b * bar;
            s.Tone(t0, bar * 0.48f, ClipSynth.Note(bass[b]), 0.32f, Wave.Triangle, decay: 0.5f);
            s.Tone(t0 + bar * 0.5f, bar * 0.48f, ClipSynth.Note(bass[b]), 0.26f, Wave.Triangle, decay: 0.5f);
            var chord = chords[b];
            foreach (int n in chord) s.Tone(t0, bar * 0.98f, ClipSynth.Note(n), 0.06f, Wave.Sine, attack: 0.08f);
            for (int e = 0; e < 8; e++)
            {
                // Cycles through the chord, an octave up in the second half: 0, 3, 7 gives 0, 3,
                // 7, 0, 15, 19, 12, 15.
                int n = chord[e % chord.Length] + (e >= 4 ? 12 : 0);
                s.Tone(t0 + e * eighth, eighth * 0.9f, ClipSynth.Note(n), 0.09f, Wave.Square, decay: 0.08f);
            }
            if (!drums) continue;
            for (int q = 0; q < 4; q++)
            {
                float tq = t0 + q * bar / 4f;
                s.Tone(tq, 0.18f, 120f, 0.55f, Wave.Sine, attack: 0.001f, decay: 0.06f, endFreq: 40f);
                // Half a beat after the low drum, so the short noise falls between beats.
                s.Noise(tq + bar / 8f, 0.05f, 0.12f, decay: 0.012f);
                // Only the second and fourth beats get this longer, duller burst.
                if (q % 2 == 1) s.Noise(tq, 0.15f, 0.25f, decay: 0.05f, smoothing: 0.5f);
            }
        }
        return s.Build(name);
    }
}
