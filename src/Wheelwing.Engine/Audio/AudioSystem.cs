using Wheelwing.Engine.Hosting;

namespace Wheelwing.Engine.Audio;

/// <summary>Global audio state: the pause switch silences every source at once.</summary>
public static class AudioSystem
{
    public static bool Paused
    {
        get => Runtime.Current.AudioPaused;
        set => Runtime.Current.AudioPaused = value;
    }
}
