using System.Numerics;

namespace Wheelwing.Engine.Audio;

/// <summary>One sound being played: a clip from a source (or at a point), its volume, place and progress.</summary>
public sealed class Voice
{
    internal Voice(AudioClip clip) => Clip = clip;

    public AudioClip Clip { get; private set; }

    /// <summary>The source it plays from; null for a sound played at a point.</summary>
    public AudioSource? Source { get; internal set; }

    public float Volume { get; internal set; } = 1f;

    public float Pitch { get; internal set; } = 1f;

    public bool Loop { get; internal set; }

    /// <summary>0 matters most, 256 least; when every voice is taken, the least important gives way.</summary>
    public int Priority { get; internal set; } = 128;

    public bool Spatial { get; internal set; }

    public float MinDistance { get; internal set; } = 5f;

    public float MaxDistance { get; internal set; } = 200f;

    public Vector3 Position { get; internal set; }

    /// <summary>Seconds played (within the clip for a loop).</summary>
    public float Time { get; internal set; }

    public bool Ended { get; internal set; }

    /// <summary>Loudness after the master volume and distance, 0..1; 0 while audio is paused.</summary>
    public float Gain { get; internal set; }

    /// <summary>-1 left .. 1 right, from the listener's point of view.</summary>
    public float Pan { get; internal set; }

    /// <summary>Whatever the backend keeps for this voice.</summary>
    public object? BackendState { get; set; }

    /// <summary>Counts the reuses of this record, so the mixing thread tells a new sound from the one before.</summary>
    internal int Generation;

    /// <summary>0..1 of a fade in or out (music coming into or leaving a scene).</summary>
    public float Fade { get; internal set; } = 1f;

    // Per second; below 0 the voice fades out and ends, with no source any more.
    internal float FadeRate;

    // The volume group of a voice whose source has gone while it fades out.
    internal bool Music;

    // Started since the last frame's update: its time starts counting from the next one.
    internal bool Fresh;

    // A sound played at a point hands out no handle, so its record is used again once it ends.
    internal bool Loose;

    /// <summary>Makes a finished loose record new again for another clip (the backend's state stays for it to reuse).</summary>
    internal void Reset(AudioClip clip)
    {
        Generation++;
        Clip = clip;
        Source = null;
        Volume = 1f;
        Pitch = 1f;
        Loop = false;
        Priority = 128;
        Spatial = false;
        MinDistance = 5f;
        MaxDistance = 200f;
        Position = default;
        Time = 0f;
        Ended = false;
        Gain = 0f;
        Pan = 0f;
        Fade = 1f;
        FadeRate = 0f;
        Music = false;
        Fresh = false;
    }
}
