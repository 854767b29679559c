using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Level;

/// <summary>A checkpoint ring: flying through it while it is shown completes its objective.</summary>
public sealed class CheckpointTrigger : Behaviour, ITriggerEntered
{
    public const string PlayerTag = "Player";

    /// <summary>Played when the player passes (the chime).</summary>
    public Engine.Audio.AudioClip? Chime;

    private bool _passed;

    public void OnTriggerEntered(Collider other)
    {
        if (_passed || other.Owner.Root.Tag != PlayerTag) return;
        _passed = true;
        if (Chime is not null) Engine.Audio.AudioSource.PlayClipAtPoint(Chime, Transform.Position);
        Vrn_GameManager.Instance.TaskComplete();
    }
}
