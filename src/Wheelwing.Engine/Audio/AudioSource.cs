using System.Numerics;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Audio;

/// <summary>
/// Plays clips from its object's place. <see cref="Play"/> restarts the main clip; <see cref="PlayOneShot"/>
/// layers extra sounds. Turning the source (or its object) off stops everything it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private List<Voice> _shots = [];

    public AudioClip? Clip;

    public float Volume = 1f;

    public float Pitch = 1f;

    public bool Loop;

    /// <summary>Music follows the music volume; everything else the effects volume.</summary>
    public bool Music;

    /// <summary>0 matters most, 256 least.</summary>
    public int Priority = 128;

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled and active (including the first time).</summary>
    public bool PlayOnEnable = true;

    /// <summary>Heard from the listener's place (fades with distance, pans); otherwise everywhere the same.</summary>
    public bool Spatial;

    /// <summary>Seconds the main clip takes to swell in when it starts (0: at once).</summary>
    public float FadeIn;

    /// <summary>Seconds the main clip plays on, fading, once the source stops or goes (music leaving a scene, 0: at once).</summary>
    public float FadeOut;

    public float MinDistance = 5f;

    public float MaxDistance = 200f;

    internal Voice? MainVoice { get; private set; }

    /// <summary>The main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => MainVoice is { Ended: false };

    /// <summary>Seconds into the main clip.</summary>
    public float Time => MainVoice is { Ended: false } v ? v.Time : 0f;

    protected override void OnCreated()
    {
        // A copy of a playing source (cloned with its object) starts silent with voices of its own.
        _shots = [];
        MainVoice = null;
        // A source that plays on every enable (a pooled blast) gets its voice record now, not at its first play.
        _record = PlayOnEnable && Clip is not null ? new Voice(Clip) { Ended = true } : null;
    }

    private Voice? _record;

    protected override void OnEnabled()
    {
        if (PlayOnEnable && Clip is not null) Play();
    }

    protected override void OnDisabled() => StopAll();

    protected override void OnDestroyed() => StopAll();

    /// <summary>Plays <see cref="Clip"/> from its start (stopping it first if it plays).</summary>
    public void Play()
    {
        // The source alone holds its main voice: once stopped, its record serves the next play (a pooled blast's sound).
        var old = MainVoice ?? _record;
        _record = null;
        Stop();
        if (Clip is null || !IsActiveAndEnabled) return;
        MainVoice = Runtime.Audio.Start(Clip, this, Volume, Pitch, Loop, Priority, Spatial, Transform.Position, old);
    }

    public void Stop()
    {
        if (MainVoice is { } v)
        {
            Home?.Audio.Stop(v);
            // Kept for the next play once the mixer has let it go.
            if (v.Ended) _record = v;
        }
        MainVoice = null;
    }

    /// <summary>Plays a clip once over whatever the source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        _shots.RemoveAll(static v => v.Ended);
        _shots.Add(Runtime.Audio.Start(clip, this, Volume * volumeScale, Pitch, false, Priority, Spatial, Transform.Position));
    }

    /// <summary>Plays a clip once at a place in the world, with no source object.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        Runtime.Current.Audio.StartLoose(clip, volume, position);
    }

    /// <summary>Plays a clip once, heard the same everywhere (a menu's sounds, the clock), with no source object.</summary>
    public static void PlayClip(AudioClip? clip, float volume = 1f)
    {
        if (clip is null) return;
        Runtime.Current.Audio.StartLoose(clip, volume, default, spatial: false);
    }

    private void StopAll()
    {
        Stop();
        if (Home is not { } home) return;
        foreach (var v in _shots) home.Audio.Stop(v);
        _shots.Clear();
    }
}
