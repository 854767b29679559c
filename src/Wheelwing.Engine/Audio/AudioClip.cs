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

    /// <summary>A clip whose samples are still being made on a worker (long music): it plays at once, and the worker
    /// stays ahead of any listener, since it makes sound many times faster than it is heard.</summary>
    internal static AudioClip Rendering(string name, float[] samples, int sampleRate, Func<AudioClip, Task> render)
    {
        var clip = new AudioClip(name, samples, sampleRate, 1);
        clip._rendering = render(clip);
        return clip;
    }

    /// <summary>Every sample is made (always, for a clip not made on a worker).</summary>
    public bool IsComplete => _rendering is null || _rendering.IsCompleted;

    /// <summary>Waits until every sample is made.</summary>
    public void WaitComplete() => _rendering?.GetAwaiter().GetResult();

    public override string ToString() => Name;
}
