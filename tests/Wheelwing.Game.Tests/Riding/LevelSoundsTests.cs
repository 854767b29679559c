/*
 * Plays levels and menus headless and counts, by sound name, what reached the recording audio
 * backend. Start brings a level up to its first frames, Audio fetches the backend, and the tests
 * then cause an event and run a few frames before they read the counts. Counts add up over a whole
 * fixture, so each test checks that a sound is still absent before the event that should cause it.
 */
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using static Wheelwing.Game.Tests.Riding.RideSteps;

namespace Wheelwing.Game.Tests.Riding;

/// <summary>What a player hears as a level goes: played headless and read from the recording backend.</summary>
public sealed class LevelSoundsTests
{
    /// <summary>
    /// The cast fails at once if the runtime was given another backend, rather than letting a test
    /// read no sounds.
    /// </summary>
    private static RecordingAudioBackend Audio(GameFixture g) => (RecordingAudioBackend)g.Runtime.Audio.Backend;

    private static SwitchPlayers Start(GameFixture g, int level)
    {
        Vrn_GameManager.Instance.CurrentLevel = level;
        g.Start("MainLevels");
        g.Frames(2);
        return SceneObject.FindFirst<SwitchPlayers>()!;
    }

    [Fact]
    public void The_take_off_whooshes_each_ring_chimes_a_step_higher_and_the_last_one_rolls_a_chord()
    {
        using var g = new GameFixture();
        var sw = Start(g, 3);
        var audio = Audio(g);
        Assert.False(audio.WasPlayed(SoundBank.TakeOff.Name));
        TakeOff(g, sw);
        g.Frames(1);
        Assert.Equal(1, audio.PlayCount(SoundBank.TakeOff.Name));

        var chime = SceneObject.Find("CheckpointSound")!.Get<AudioSource>()!;
        var body = sw.flyingBike!.Get<RigidBody>()!;
        var gm = Vrn_GameManager.Instance;
        var pitches = new List<float>();
        // The guard ends the loop after 12 rings at most, so the last ring's chord is checked
        // below only if the loop got that far.
        for (int guard = 0; guard < 12 && gm.Objectives > 0; guard++)
        {
            var ring = SceneObject.FindWithTag(SwitchPlayers.CheckPointTag);
            if (ring is null) break;
            int before = gm.Objectives;
            // The bike's body is set right onto the ring instead of being flown there, and five
            // frames give the physics time to report the contact. Exactly one objective must go.
            body.Position = ring.Transform.Position;
            g.Frames(5);
            Assert.Equal(before - 1, gm.Objectives);
            // The last ring plays its own sound and not the chime, so its pitch is left out of the
            // list.
            if (gm.Objectives > 0) pitches.Add(chime.Pitch);
        }
        Assert.True(pitches.Count >= 2, $"only {pitches.Count} rings before the last");
        Assert.Equal(1f, pitches[0], 3);
        // Pitch follows the semitone scale, where 12 steps double it and 7 steps give about 1.498.
        // Ring i is i times RingStep semitones above the first, held at HighestStep once it would
        // pass that.
        for (int i = 1; i < pitches.Count; i++)
            Assert.Equal(MathF.Pow(2f, Math.Min(i * LevelSounds.RingStep, LevelSounds.HighestStep) / 12f), pitches[i], 3);
        Assert.Equal(pitches.Count, audio.PlayCount(SoundBank.CheckpointChime.Name));
        if (gm.Objectives == 0) Assert.Equal(1, audio.PlayCount(SoundBank.LastRing.Name));
    }

    [Fact]
    public void The_clocks_last_five_seconds_pip_once_each_and_coins_paid_are_heard()
    {
        using var g = new GameFixture();
        Start(g, 2);
        var audio = Audio(g);
        var controller = Controller();
        // The clock is cut to ten seconds to shorten the wait. It is then stopped at about six,
        // still above five, to show that no pip comes early.
        controller.LevelTime = 10f;
        Assert.True(g.Host.RunUntil(() => controller.LevelTime <= 6f, 60 * 10));
        g.Frames(2);
        Assert.Equal(0, audio.PlayCount(SoundBank.FinalSecond.Name));
        // Five, four, three, two, one: then time is up.
        Assert.True(g.Host.RunUntil(() => controller.Decided, 60 * 10));
        Assert.Equal(5, audio.PlayCount(SoundBank.FinalSecond.Name));

        Assert.False(audio.WasPlayed(SoundBank.CoinsPaid.Name));
        // Coins are paid in one sum, so one sound is expected however many there are.
        SaveData.Instance.AddCoins(500);
        g.Frames(2);
        Assert.Equal(1, audio.PlayCount(SoundBank.CoinsPaid.Name));
    }

    [Fact]
    public void In_the_menus_the_pointer_moving_onto_a_button_ticks_a_press_clicks_and_a_locked_level_buzzes()
    {
        using var g = new GameFixture();
        g.Start("LevelSelection");
        // Past the screen's fade-in, which takes the pointer while it plays.
        g.Host.RunSeconds(2f);
        var audio = Audio(g);
        var open = SceneObject.Find("1")!.Get<UiButton>()!;
        var locked = SceneObject.Find("5")!.Get<UiButton>()!;
        Assert.True(open.Interactable);
        Assert.False(locked.Interactable);

        // The locked button comes first, while neither the tick nor the click has been played, so
        // their absence can be tested simply.
        g.Input.MoveMouse(locked.ScreenRect.Center);
        g.Frames(2);
        // A locked button is not a place the pointer can go to: no tick.
        Assert.False(audio.WasPlayed(SoundBank.MenuMove.Name));
        g.Input.Click(locked.ScreenRect.Center);
        g.Frames(3);
        Assert.Equal(1, audio.PlayCount(SoundBank.Locked.Name));
        Assert.False(audio.WasPlayed(SoundBank.ButtonClick.Name));

        g.Input.MoveMouse(open.ScreenRect.Center);
        g.Frames(2);
        Assert.Equal(1, audio.PlayCount(SoundBank.MenuMove.Name));
        g.Input.Click(open.ScreenRect.Center);
        g.Frames(3);
        Assert.Equal(1, audio.PlayCount(SoundBank.ButtonClick.Name));
    }
}
