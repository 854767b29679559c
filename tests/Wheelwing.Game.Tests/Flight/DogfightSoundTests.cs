/*
 * Plays the Dogfight scene without a sound device and checks what is heard. Two sources are read:
 * the mixer's live voices, which tell whether a sound is spatial or music, and the recording
 * backend, which keeps count of the clips played. One test lets the demo pilot fight and gathers
 * clip names frame by frame; the other damages the player directly and counts the hit and alarm
 * sounds.
 */
using Wheelwing.Game.Art;
using KorvaneKit;
using Wheelwing.Engine.Audio;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Flight;

/// <summary>What a player hears in the Dogfight: played headless by the demo pilot and read from the mixer.</summary>
public sealed class DogfightSoundTests
{
    [Fact]
    public void Guns_missiles_hits_and_explosions_are_heard_where_they_happen_over_the_fights_own_music()
    {
        using var g = new GameFixture();
        // A static switch, so the finally block turns it off again for the tests that follow.
        DogfightScene.Autoplay = true;
        try
        {
            g.Start(DogfightScene.Name);
            var spatial = new HashSet<string>(StringComparer.Ordinal);
            var everywhere = new HashSet<string>(StringComparer.Ordinal);
            string? music = null;
            for (int f = 0; f < 6000; f++)
            {
                // Voices are sampled after each single frame, because a short sound could start
                // and end unseen between wider samples.
                g.Frames(1);
                foreach (var v in g.Runtime.Audio.Voices)
                {
                    if (v.Music) music = v.Clip.Name;
                    else (v.Spatial ? spatial : everywhere).Add(v.Clip.Name);
                }
            }
            var audio = (RecordingAudioBackend)g.Runtime.Audio.Backend;
            Assert.True(KorvaneGame.gameManager!.Killed > 0, DogfightScene.Summary());
            Assert.Equal(GameMusic.For(MusicMood.Dogfight).Name, music);
            // Each is placed in the world: a far shot is quieter and panned, a near one full.
            string[] placed = [SoundBank.GunShot.Name, SoundBank.MissileLaunch.Name, SoundBank.Hit.Name, SoundBank.Explosion.Name];
            foreach (var name in placed)
            {
                Assert.True(audio.WasPlayed(name), name + " never played");
                Assert.Contains(name, spatial);
            }
        }
        finally
        {
            DogfightScene.Autoplay = false;
        }
    }

    [Fact]
    public void A_hit_taken_is_heard_at_once_and_heavy_damage_sounds_the_alarm_until_the_end()
    {
        using var g = new GameFixture();
        g.Start(DogfightScene.Name);
        g.Frames(3);
        var audio = (RecordingAudioBackend)g.Runtime.Audio.Backend;
        var damage = KorvaneGame.playerController!.Owner.Get<DamageManager>()!;
        int start = damage.HP;
        int hits = audio.PlayCount(SoundBank.Hit.Name);

        // With 1000 hit points this takes 100 and leaves 900, too light a loss for the alarm.
        damage.ApplyDamage(start / 10);
        g.Frames(2);
        Assert.Equal(hits + 1, audio.PlayCount(SoundBank.Hit.Name));
        Assert.False(audio.WasPlayed(SoundBank.Warning.Name));

        // Takes 700 more, leaving 200 of 1000, which is heavy enough to sound the alarm.
        damage.ApplyDamage(start * 7 / 10);
        g.Frames(2);
        Assert.Equal(1, audio.PlayCount(SoundBank.Warning.Name));
        // Again and again while the damage stays heavy, not every frame.
        g.Frames(60 * 6);
        // The count includes the first alarm, so over these 360 frames it must repeat one to three
        // times.
        Assert.InRange(audio.PlayCount(SoundBank.Warning.Name), 2, 4);
    }
}
