using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Audio;

/// <summary>The ears of the scene: positional sounds are heard from the first enabled listener (from the main camera without one).</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnabled() => Runtime.Audio.AddListener(this);

    protected override void OnDisabled() => Runtime.Audio.RemoveListener(this);
}
