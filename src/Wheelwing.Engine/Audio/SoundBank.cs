namespace Wheelwing.Engine.Audio;

/// <summary>The game's sounds, synthesised once on first use; the same samples on every run.</summary>
public static class SoundBank
{
    private static AudioClip? _engineHum, _chime, _tick, _complete, _failed, _explosion, _gunShot, _click, _menuMusic, _levelMusic, _wind;
    private static AudioClip? _jet, _gravel, _takeOff, _landing, _lastRing, _finalSecond, _coins, _purchase, _locked, _menuMove, _missile, _hit, _warning;

    /// <summary>
    /// Makes every effect that is not made yet. A scene calls it while it loads, so no frame of play pays for a
    /// sound's first use (some are a few hundred kilobytes of samples).
    /// </summary>
    public static void MakeEffects()
    {
        AudioClip[] all =
        [
            EngineHum, Wind, CheckpointChime, CountdownTick, ButtonClick, LevelComplete, LevelFailed, Explosion, GunShot,
            JetHum, Gravel, TakeOff, Landing, LastRing, FinalSecond, CoinsPaid, Purchase, Locked, MenuMove, MissileLaunch,
            Hit, Warning,
        ];
        GC.KeepAlive(all);
    }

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

    /// <summary>A one-second loop of the flying bike's turbine: a rumble under a whine, unlike the road engine's burble.</summary>
    public static AudioClip JetHum => _jet ??= new ClipSynth(1f)
        .LoopTone(73f, 0.22f, Wave.Saw, 3f, 0.15f)
        .LoopTone(146f, 0.12f, Wave.Triangle, 3f, 0.2f)
        .LoopTone(1180f, 0.05f, Wave.Sine, 6f, 0.4f)
        .LoopTone(1770f, 0.025f, Wave.Sine)
        .Build("JetHum");

    /// <summary>Tyres on dirt: a gritty rustle, looping.</summary>
    public static AudioClip Gravel => _gravel ??= BuildGravel();

    /// <summary>The ramp's take-off: a rush of air rising in pitch.</summary>
    public static AudioClip TakeOff => _takeOff ??= new ClipSynth(1.2f)
        .Noise(0f, 1.2f, 0.45f, decay: 0.5f, smoothing: 0.8f, attack: 0.18f)
        .Noise(0f, 0.9f, 0.2f, decay: 0.3f, smoothing: 0.4f, attack: 0.12f)
        .Tone(0f, 1f, 220f, 0.16f, Wave.Triangle, attack: 0.15f, decay: 0.4f, endFreq: 880f, release: 0.2f)
        .Build("TakeOff");

    /// <summary>Wheels meeting the ground: a thump and a scuff.</summary>
    public static AudioClip Landing => _landing ??= new ClipSynth(0.5f)
        .Tone(0f, 0.35f, 95f, 0.7f, Wave.Sine, attack: 0.002f, decay: 0.09f, endFreq: 45f)
        .Noise(0f, 0.4f, 0.35f, decay: 0.1f, smoothing: 0.75f, attack: 0.002f)
        .Build("Landing");

    /// <summary>The last ring: the chime's notes rolled up into a bright chord.</summary>
    public static AudioClip LastRing => _lastRing ??= new ClipSynth(1.3f)
        .Tone(0f, 1.2f, ClipSynth.Note(26), 0.3f, Wave.Sine, decay: 0.4f)
        .Tone(0.07f, 1.15f, ClipSynth.Note(30), 0.28f, Wave.Sine, decay: 0.4f)
        .Tone(0.14f, 1.1f, ClipSynth.Note(33), 0.28f, Wave.Sine, decay: 0.45f)
        .Tone(0.21f, 1.05f, ClipSynth.Note(38), 0.3f, Wave.Sine, decay: 0.5f)
        .Tone(0.21f, 1.05f, ClipSynth.Note(50), 0.05f, Wave.Sine, decay: 0.3f)
        .Build("LastRing");

    /// <summary>Each of the clock's last five seconds: a high double pip, sharper than the tick.</summary>
    public static AudioClip FinalSecond => _finalSecond ??= new ClipSynth(0.3f)
        .Tone(0f, 0.09f, 1760f, 0.4f, Wave.Triangle, attack: 0.002f, decay: 0.05f)
        .Tone(0.12f, 0.12f, 2349f, 0.4f, Wave.Triangle, attack: 0.002f, decay: 0.06f)
        .Build("FinalSecond");

    /// <summary>Coins paid: a run of bright blips.</summary>
    public static AudioClip CoinsPaid => _coins ??= BuildCoins();

    /// <summary>A purchase: two bells and a shimmer.</summary>
    public static AudioClip Purchase => _purchase ??= new ClipSynth(0.8f)
        .Tone(0f, 0.3f, ClipSynth.Note(19), 0.35f, Wave.Triangle, attack: 0.002f, decay: 0.08f)
        .Tone(0.08f, 0.7f, ClipSynth.Note(31), 0.35f, Wave.Sine, attack: 0.002f, decay: 0.25f)
        .Noise(0.08f, 0.4f, 0.06f, decay: 0.15f, smoothing: 0.1f)
        .Build("Purchase");

    /// <summary>Something locked or refused: a low, short buzz.</summary>
    public static AudioClip Locked => _locked ??= new ClipSynth(0.3f)
        .Tone(0f, 0.25f, 110f, 0.35f, Wave.Square, attack: 0.004f, decay: 0.15f, release: 0.04f)
        .Tone(0f, 0.25f, 117f, 0.3f, Wave.Square, attack: 0.004f, decay: 0.15f, release: 0.04f)
        .Build("Locked");

    /// <summary>The pointer moving onto another button: a soft tick.</summary>
    public static AudioClip MenuMove => _menuMove ??= new ClipSynth(0.05f)
        .Tone(0f, 0.04f, 1400f, 0.18f, Wave.Sine, attack: 0.001f, decay: 0.01f)
        .Build("MenuMove");

    /// <summary>A missile leaving its rail: a hiss that falls away.</summary>
    public static AudioClip MissileLaunch => _missile ??= new ClipSynth(1.4f)
        .Noise(0f, 1.4f, 0.5f, decay: 0.45f, smoothing: 0.6f, attack: 0.01f)
        .Tone(0f, 1.2f, 900f, 0.12f, Wave.Saw, attack: 0.01f, decay: 0.4f, endFreq: 300f, release: 0.2f)
        .Build("MissileLaunch");

    /// <summary>A hit on an aircraft: a metallic clank.</summary>
    public static AudioClip Hit => _hit ??= new ClipSynth(0.25f)
        .Noise(0f, 0.2f, 0.5f, decay: 0.03f, smoothing: 0.2f, attack: 0.0005f)
        .Tone(0f, 0.2f, 620f, 0.3f, Wave.Square, attack: 0.0005f, decay: 0.05f, endFreq: 380f)
        .Tone(0f, 0.2f, 1510f, 0.12f, Wave.Sine, attack: 0.0005f, decay: 0.06f)
        .Build("Hit");

    /// <summary>A warning (damage, a missile close): two alternating tones.</summary>
    public static AudioClip Warning => _warning ??= new ClipSynth(0.6f)
        .Tone(0f, 0.14f, 988f, 0.3f, Wave.Square, attack: 0.003f, release: 0.02f)
        .Tone(0.15f, 0.14f, 740f, 0.3f, Wave.Square, attack: 0.003f, release: 0.02f)
        .Tone(0.3f, 0.14f, 988f, 0.3f, Wave.Square, attack: 0.003f, release: 0.02f)
        .Tone(0.45f, 0.14f, 740f, 0.3f, Wave.Square, attack: 0.003f, release: 0.02f)
        .Build("Warning");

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
        "JetHum" => JetHum,
        "Gravel" => Gravel,
        "TakeOff" => TakeOff,
        "Landing" => Landing,
        "LastRing" => LastRing,
        "FinalSecond" => FinalSecond,
        "CoinsPaid" => CoinsPaid,
        "Purchase" => Purchase,
        "Locked" => Locked,
        "MenuMove" => MenuMove,
        "MissileLaunch" => MissileLaunch,
        "Hit" => Hit,
        "Warning" => Warning,
        _ => null,
    };

    private static AudioClip BuildWind()
    {
        var s = new ClipSynth(2.1f);
        // A rumble and a brighter rush: heard on small speakers too.
        s.Noise(0f, 2.1f, 0.35f, smoothing: 0.97f, attack: 0f);
        s.Noise(0f, 2.1f, 0.18f, smoothing: 0.85f, attack: 0f);
        return Seamless(s.Build("Wind"));
    }

    private static AudioClip BuildGravel()
    {
        var s = new ClipSynth(1.1f);
        s.Noise(0f, 1.1f, 0.25f, smoothing: 0.7f, attack: 0f);
        // Grit: short crackles scattered over the loop.
        var rng = new Random(7);
        for (int i = 0; i < 40; i++) s.Noise((float)rng.NextDouble() * 0.95f, 0.02f, 0.25f + 0.2f * (float)rng.NextDouble(), decay: 0.004f, smoothing: 0.3f, attack: 0.0005f);
        return Seamless(s.Build("Gravel"));
    }

    private static AudioClip BuildCoins()
    {
        var s = new ClipSynth(0.75f);
        for (int i = 0; i < 5; i++)
        {
            float t = i * 0.09f;
            s.Tone(t, 0.08f, ClipSynth.Note(26 + (i % 2) * 5), 0.28f, Wave.Triangle, attack: 0.001f, decay: 0.03f);
            s.Tone(t + 0.04f, 0.25f, ClipSynth.Note(31 + (i % 2) * 5), 0.22f, Wave.Sine, attack: 0.001f, decay: 0.08f);
        }
        return s.Build("CoinsPaid");
    }

    // Folds the last tenth of a second over the start with an equal-power cross-fade: the loop's last sample is
    // followed by the one that followed it when it was made, so the seam is as smooth as the rest.
    private static AudioClip Seamless(AudioClip clip)
    {
        var x = clip.Samples;
        int fade = clip.SampleRate / 10;
        int n = x.Length - fade;
        var d = new float[n];
        Array.Copy(x, d, n);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            d[i] = x[i] * MathF.Sqrt(k) + x[n + i] * MathF.Sqrt(1f - k);
        }
        return new AudioClip(clip.Name, d, clip.SampleRate, clip.Channels);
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
