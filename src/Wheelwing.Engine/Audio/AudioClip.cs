namespace Wheelwing.Engine.Audio;

/// <summary>A sound as samples (-1..1, channels interleaved) made in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050, int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    private Task? _rendering;

    // Frames from the start that are final; -1 for a clip made whole.
    private int _ready = -1;

    /// <summary>A clip whose samples are made on a worker (long music): it can be handed out and played at once; the
    /// mixer waits at any frame not yet made, and the worker makes sound many times faster than it is heard.</summary>
    internal static AudioClip Rendering(string name, float[] samples, int sampleRate, Action<AudioClip> render)
    {
        var clip = new AudioClip(name, samples, sampleRate, 1) { _ready = 0 };
        clip._rendering = Task.Run(() =>
        {
            render(clip);
            clip.MarkReady(clip.Frames);
        });
        return clip;
    }

    /// <summary>Frames from the start that are made and will not change (all of them for a clip made whole).</summary>
    public int ReadyFrames
    {
        get
        {
            int r = Volatile.Read(ref _ready);
            return r < 0 ? Frames : r;
        }
    }

    internal void MarkReady(int frames) => Volatile.Write(ref _ready, System.Math.Min(frames, Frames));

    /// <summary>Every sample is made (always, for a clip not made on a worker).</summary>
    public bool IsComplete => _rendering is null || _rendering.IsCompleted;

    /// <summary>Waits until every sample is made.</summary>
    public void WaitComplete() => _rendering?.GetAwaiter().GetResult();

    public override string ToString() => Name;
}
