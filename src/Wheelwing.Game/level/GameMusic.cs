using Wheelwing.Engine.Audio;
using Wheelwing.Game.Courses;

namespace Wheelwing.Game.Level;

/// <summary>The moods a course's look sets for its music.</summary>
public enum MusicMood
{
    Menu,
    Morning,
    Canyon,
    Sunset,
    Night,
    Dogfight,
}

/// <summary>
/// The game's music, written in code: a piece per mood of sections (intro, verse, chorus, bridge) over chord
/// progressions, with a melody, bass and drums that vary from section to section, each over a minute before it
/// goes round. A piece is written and made on a worker the first time a scene asks for it.
/// </summary>
public static class GameMusic
{
    private static readonly Lazy<AudioClip>[] Pieces = BuildAll();

    /// <summary>Seconds a piece lasts at least before it repeats.</summary>
    public const float MinimumLength = 64f;

    public static AudioClip For(MusicMood mood) => Pieces[(int)mood].Value;

    /// <summary>The mood of a course, by its look: lamps lit at night, a low sun at dusk, canyons by day, else morning.</summary>
    public static MusicMood MoodOf(CourseDesign design)
    {
        var look = design.Look;
        if (look.Lit) return MusicMood.Night;
        if (look.SunPitch <= 18f) return MusicMood.Sunset;
        if (design.Canyons.Count > 0) return MusicMood.Canyon;
        return MusicMood.Morning;
    }

    private static Lazy<AudioClip>[] BuildAll()
    {
        var all = new Lazy<AudioClip>[Enum.GetValues<MusicMood>().Length];
        foreach (var mood in Enum.GetValues<MusicMood>())
            all[(int)mood] = new Lazy<AudioClip>(() => Sequencer.Play("Music" + mood, () => Compose(mood), Seconds(mood)), LazyThreadSafetyMode.ExecutionAndPublication);
        return all;
    }

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];

    private sealed record Style(float Tempo, int Key, int[] Scale, int[][] Progressions, Wave Lead, Wave Pad, float Drive, bool FourOnFloor, bool Arps, int Seed);

    private static Style StyleOf(MusicMood mood) => mood switch
    {
        // Degrees of the scale, one chord a bar.
        MusicMood.Menu => new(96f, -9, Major, [[0, 4, 5, 3], [3, 0, 4, 4], [5, 3, 0, 4], [0, 5, 3, 4]], Wave.Triangle, Wave.Saw, 0.35f, false, true, 11),
        MusicMood.Morning => new(118f, -2, Major, [[0, 3, 4, 0], [0, 5, 3, 4], [3, 4, 0, 5], [5, 3, 0, 4]], Wave.Square, Wave.Saw, 0.8f, false, true, 23),
        MusicMood.Canyon => new(104f, -7, Dorian, [[0, 3, 0, 6], [0, 6, 3, 4], [3, 6, 0, 0], [5, 6, 0, 4]], Wave.Triangle, Wave.Square, 0.65f, false, true, 37),
        MusicMood.Sunset => new(100f, -6, Major, [[0, 5, 1, 4], [3, 2, 5, 4], [0, 3, 5, 4], [1, 4, 0, 5]], Wave.Sine, Wave.Saw, 0.5f, false, false, 41),
        MusicMood.Night => new(124f, -12, Minor, [[0, 5, 2, 6], [0, 3, 6, 4], [5, 6, 0, 0], [3, 4, 5, 6]], Wave.Saw, Wave.Square, 0.85f, true, true, 53),
        _ => new(144f, -5, Minor, [[0, 0, 5, 6], [0, 3, 4, 4], [5, 6, 0, 4], [3, 5, 6, 4]], Wave.Square, Wave.Saw, 1f, false, true, 67),
    };

    // Section kinds in play order; each is eight bars.
    private enum Part { Intro, Verse, Chorus, Bridge, Outro }

    // As many eight-bar sections as make a minute at the style's tempo.
    private static Part[] PlanOf(Style st)
    {
        float barSeconds = 4f * 60f / st.Tempo;
        int sections = (int)MathF.Ceiling(MinimumLength / (barSeconds * 8f));
        return sections switch
        {
            <= 4 => [Part.Intro, Part.Verse, Part.Chorus, Part.Verse],
            5 => [Part.Intro, Part.Verse, Part.Chorus, Part.Bridge, Part.Chorus],
            _ => [Part.Intro, Part.Verse, Part.Chorus, Part.Verse, Part.Bridge, Part.Chorus],
        };
    }

    // Known before a note is written, so the clip can be handed out while the worker writes and plays it.
    private static double Seconds(MusicMood mood)
    {
        var st = StyleOf(mood);
        return PlanOf(st).Length * 8 * 4 * 60.0 / st.Tempo;
    }

    private static Score Compose(MusicMood mood)
    {
        var st = StyleOf(mood);
        var plan = PlanOf(st);
        // The parts' levels leave room for the loudest moment; this brings the piece up to about -1 dBFS there.
        var score = new Score(st.Tempo, plan.Length * 8) { Gain = 1.6f };
        var rng = new Random(st.Seed);
        int pad = score.Add(new Instrument { Wave = st.Pad, Volume = 0.10f, Attack = 0.25f, Decay = 1.2f, Sustain = 0.7f, Release = 0.5f, Cutoff = 1400f, DetuneCents = 9f });
        int bass = score.Add(new Instrument { Wave = Wave.Saw, Volume = 0.26f, Attack = 0.004f, Decay = 0.25f, Sustain = 0.45f, Release = 0.06f, Cutoff = 520f });
        int lead = score.Add(new Instrument { Wave = st.Lead, Volume = 0.15f, Attack = 0.01f, Decay = 0.35f, Sustain = 0.55f, Release = 0.12f, Cutoff = 3200f, Vibrato = 0.12f, VibratoRate = 5.5f });
        int pluck = score.Add(new Instrument { Wave = Wave.Triangle, Volume = 0.08f, Attack = 0.002f, Decay = 0.12f, Sustain = 0f, Release = 0.05f, Cutoff = 4000f });
        int kick = score.Add(new Instrument { Wave = Wave.Sine, Volume = 0.34f * st.Drive, Attack = 0.001f, Decay = 0.14f, Sustain = 0f, Release = 0.05f, Sweep = 24f, SweepTime = 0.025f });
        int snare = score.Add(new Instrument { Wave = Wave.Noise, Volume = 0.16f * st.Drive, Attack = 0.001f, Decay = 0.07f, Sustain = 0f, Release = 0.04f, Cutoff = 3500f });
        int hat = score.Add(new Instrument { Wave = Wave.Noise, Volume = 0.07f * st.Drive, Attack = 0.001f, Decay = 0.025f, Sustain = 0f, Release = 0.02f, Cutoff = 5000f, HighPass = true });

        int[]? verseMotif = null;
        for (int s = 0; s < plan.Length; s++)
        {
            var part = plan[s];
            var prog = st.Progressions[rng.Next(st.Progressions.Length)];
            // The chorus keeps its own progression: the first of the style, so it is recognised when it comes back.
            if (part == Part.Chorus) prog = st.Progressions[0];
            // A motif: a few scale steps, reused bar by bar with changes so no two sections sound alike.
            int[] motif = part == Part.Verse && verseMotif is not null ? Vary(verseMotif, rng) : NewMotif(rng);
            if (part == Part.Verse) verseMotif ??= motif;
            for (int b = 0; b < 8; b++)
            {
                int bar = s * 8 + b;
                double t0 = bar * 4.0;
                int degree = prog[b % prog.Length];
                bool lastBar = b == 7;
                float swell = part == Part.Intro ? 0.5f + 0.06f * b : part == Part.Chorus ? 1f : 0.85f;
                // The pad: the chord held over the bar.
                for (int k = 0; k < 3; k++) score.Note(t0, 3.9, Pitch(st, degree + 2 * k, 0), Human(rng, 0.9f * swell), pad);
                // The bass: roots and fifths in a rhythm of the section.
                BassBar(score, st, rng, bass, t0, degree, part);
                // The melody rests in the intro's first half and in the outro's end.
                if (part != Part.Intro || b >= 4) LeadBar(score, st, rng, lead, t0, degree, motif, b, part, lastBar);
                if (st.Arps && part is Part.Chorus or Part.Bridge or Part.Verse && (part != Part.Verse || b % 2 == 1))
                    for (int e = 0; e < 8; e++) score.Note(t0 + e * 0.5, 0.4, Pitch(st, degree + 2 * (e % 3) + (e >= 4 ? 7 : 0), 1), Human(rng, 0.7f), pluck);
                if (part != Part.Intro || b >= 6) DrumBar(score, st, rng, kick, snare, hat, t0, part, lastBar);
            }
        }
        return score;
    }

    private static int[] NewMotif(Random rng)
    {
        var m = new int[8];
        int at = rng.Next(0, 5);
        for (int i = 0; i < m.Length; i++)
        {
            at += rng.Next(-2, 3);
            at = Math.Clamp(at, -2, 9);
            m[i] = at;
        }
        return m;
    }

    private static int[] Vary(int[] motif, Random rng)
    {
        var m = (int[])motif.Clone();
        for (int i = 0; i < m.Length; i++)
            if (rng.NextDouble() < 0.4) m[i] = Math.Clamp(m[i] + rng.Next(-2, 3), -2, 9);
        return m;
    }

    // Rhythms of a melody bar, as (beat, length) pairs.
    private static readonly (double At, double Len)[][] Rhythms =
    [
        [(0, 1), (1, 0.5), (1.5, 0.5), (2, 1.5), (3.5, 0.5)],
        [(0, 1.5), (1.5, 0.5), (2, 0.5), (2.5, 0.5), (3, 1)],
        [(0, 0.5), (0.5, 0.5), (1, 1), (2, 2)],
        [(0.5, 0.5), (1, 0.5), (1.5, 1), (2.5, 0.5), (3, 1)],
        [(0, 2), (2, 1), (3, 1)],
        [(0, 0.75), (0.75, 0.75), (1.5, 0.5), (2, 0.5), (2.5, 0.5), (3, 0.5), (3.5, 0.5)],
    ];

    private static void LeadBar(Score score, Style st, Random rng, int lead, double t0, int degree, int[] motif, int b, Part part, bool lastBar)
    {
        var rhythm = lastBar ? [(0.0, 3.5)] : Rhythms[(rng.Next(Rhythms.Length) + b) % Rhythms.Length];
        int octave = part == Part.Chorus ? 1 : 0;
        for (int i = 0; i < rhythm.Length; i++)
        {
            var (at, len) = rhythm[i];
            int step = motif[(b * 2 + i) % motif.Length];
            // On the beat the melody leans onto a note of the chord.
            if (at % 1.0 == 0.0) step = NearestChordTone(step, degree);
            if (lastBar) step = degree;
            score.Note(t0 + at, len * 0.92, Pitch(st, step, octave), Human(rng, at == 0 ? 1f : 0.85f), lead);
        }
    }

    private static int NearestChordTone(int step, int degree)
    {
        int best = step, bestDist = int.MaxValue;
        for (int k = -7; k <= 14; k++)
        {
            int tone = degree + k;
            int rel = ((k % 7) + 7) % 7;
            if (rel is not (0 or 2 or 4)) continue;
            int d = Math.Abs(tone - step);
            if (d < bestDist)
            {
                bestDist = d;
                best = tone;
            }
        }
        return best;
    }

    private static void BassBar(Score score, Style st, Random rng, int bass, double t0, int degree, Part part)
    {
        int root = Pitch(st, degree, -2), fifth = Pitch(st, degree + 4, -2);
        switch (part)
        {
            case Part.Intro:
                score.Note(t0, 3.8, root, Human(rng, 0.8f), bass);
                break;
            case Part.Chorus when st.Drive >= 0.8f:
                for (int e = 0; e < 8; e++) score.Note(t0 + e * 0.5, 0.42, e % 4 == 3 ? fifth : root, Human(rng, e % 2 == 0 ? 1f : 0.75f), bass);
                break;
            case Part.Bridge:
                score.Note(t0, 1.4, root, Human(rng, 0.9f), bass);
                score.Note(t0 + 1.5, 0.5, fifth, Human(rng, 0.8f), bass);
                score.Note(t0 + 2, 1.9, Pitch(st, degree + 2, -2), Human(rng, 0.85f), bass);
                break;
            default:
                score.Note(t0, 0.9, root, Human(rng, 1f), bass);
                score.Note(t0 + 1.5, 0.45, root, Human(rng, 0.7f), bass);
                score.Note(t0 + 2, 0.9, fifth, Human(rng, 0.9f), bass);
                score.Note(t0 + 3, 0.45, rng.Next(2) == 0 ? root : Pitch(st, degree + 5, -2), Human(rng, 0.75f), bass);
                break;
        }
    }

    private static void DrumBar(Score score, Style st, Random rng, int kick, int snare, int hat, double t0, Part part, bool lastBar)
    {
        const int kickPitch = -33, snarePitch = 0, hatPitch = 12;
        bool half = part is Part.Intro or Part.Bridge;
        for (int q = 0; q < 4; q++)
        {
            double tq = t0 + q;
            if (st.FourOnFloor || q == 0 || (q == 2 && !half)) score.Note(Jitter(rng, tq), 0.3, kickPitch, Human(rng, 1f), kick);
            if ((q == 1 || q == 3) && !(half && q == 1)) score.Note(Jitter(rng, tq), 0.2, snarePitch, Human(rng, 0.9f), snare);
            for (int h = 0; h < 2; h++)
                if (!half || h == 1) score.Note(Jitter(rng, tq + h * 0.5), 0.1, hatPitch, Human(rng, h == 0 ? 0.8f : 0.55f), hat);
        }
        // A bar before a new section ends on a fill of snares.
        if (lastBar)
            for (int f = 0; f < 4; f++) score.Note(Jitter(rng, t0 + 3 + f * 0.25), 0.15, snarePitch, Human(rng, 0.6f + 0.1f * f), snare);
        else if (rng.NextDouble() < 0.3) score.Note(Jitter(rng, t0 + 3.75), 0.2, kickPitch, Human(rng, 0.6f), kick);
    }

    // Semitones from A4 of a scale step (steps past the scale climb octaves) in the style's key.
    private static int Pitch(Style st, int step, int octave)
    {
        int oct = (int)Math.Floor(step / 7.0);
        int idx = step - oct * 7;
        return st.Key + st.Scale[idx] + 12 * (oct + octave);
    }

    // Played by hand: no two notes quite as loud, no two drum hits quite on the grid.
    private static float Human(Random rng, float v) => v * (0.85f + 0.3f * (float)rng.NextDouble());

    private static double Jitter(Random rng, double beat) => Math.Max(0.0, beat + (rng.NextDouble() - 0.5) * 0.016);
}
