/*
 * Assembles the whole game-play scene in code: all levels of a catalogue as inactive object trees,
 * one flying bike with its riding rig, one controller, and the HUD and panels that the controller
 * writes to. Register ties Build to the scene name, and Build runs in a fixed order because later
 * steps take what earlier ones made: the player before its views, the controller before the HUD
 * and panels that store widgets in it, the levels before the rig that needs their starts. The
 * level and bike come from the shared Vrn_GameManager, which a pending replay overwrites first.
 * Texts that name keys are delegates, so they read the bindings when they are called.
 */
using Wheelwing.Game.Art;
using Wheelwing.Game.Screens;
using System.Globalization;
using System.Numerics;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Courses;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Input;
using Wheelwing.Packages.Minimap;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Stages;

/// <summary>The game-play scene: all levels, the level controller, the HUD, the panels and the sounds.</summary>
public static class MainLevelsScene
{
    /// <summary>
    /// The number of the last level, counted from 1 like CurrentLevel. It only reaches the
    /// controller; how many levels Build creates follows the catalogue's own count.
    /// </summary>
    public const int PlayableLevels = 10;
    public const float WinDelay = 1.5f;
    public const float LooseDelay = 1.5f;
    public const int SequenceId = 3;

    /// <summary>Loss reasons by index: the countdown, a crash, a touch of the ground.</summary>
    public static readonly string[] Reasons = ["Time is up!", "You crashed!", "You touched the ground!"];

    /// <summary>
    /// The catalogue is loaded inside the lambda, so it is read when the scene is built, not when
    /// it is registered.
    /// </summary>
    public static void Register(Engine.Hosting.Runtime runtime) =>
        runtime.Scenes.Register(nameof(Scenes.MainLevels), () => Build(LevelCatalogue.Load(), PlayableLevels));

    /// <summary>The demo pilot flies the levels by itself (--autoplay).</summary>
    private static readonly PerRuntime<bool> s_Autoplay = new(() => default);
    /// <summary>
    /// Must be set before the scene is built: Build reads it once, and a later change does not
    /// touch a pilot that is already made.
    /// </summary>
    public static bool Autoplay { get => s_Autoplay.Value; set => s_Autoplay.Value = value; }

    /// <summary>The run ends once a level's outcome has closed (headless demo runs).</summary>
    private static readonly PerRuntime<bool> s_QuitAfterOutcome = new(() => default);
    /// <summary>
    /// Build copies the value into LevelOutcomeLine, so it too has to be set before the scene is
    /// built.
    /// </summary>
    public static bool QuitAfterOutcome { get => s_QuitAfterOutcome.Value; set => s_QuitAfterOutcome.Value = value; }

    /// <summary>Builds the scene for a set of levels, the last of which is <paramref name="playableLevels"/>.</summary>
    public static void Build(LevelCatalogue catalogue, int playableLevels)
    {
        // The sounds come first because the controller's win and loss clips and the countdown loop
        // are taken from SoundBank further down.
        SoundBank.MakeEffects();
        Meshes.MakeUnitShapes();
        PilotReadout.MakeTexts();
        // A replay flies the level and bike it was flown with, by the inputs it holds: no demo pilot of its own.
        var gm = Vrn_GameManager.Instance;
        // The pending replay and the viewer flag are taken and cleared at once, so they count for
        // this build alone. The next build of the scene is an ordinary run unless someone sets
        // them again.
        var tape = gm.PendingReplay;
        bool viewer = gm.PendingViewer;
        gm.PendingReplay = null;
        gm.PendingViewer = false;
        if (tape is not null)
        {
            // These two writes must stay ahead of MoodOf, BuildPlayer and BuildHud, which read the
            // level or the bike back from the game manager. They also outlast the replay: a retry
            // afterwards plays the replay's level with the replay's bike.
            gm.CurrentLevel = tape.Level;
            gm.CurrentPlayer = tape.Bike;
        }
        // From here on use this local and not the property: it is false during a replay, and it
        // decides the pilot, the newcomer's seed and the DemoRider alike.
        bool autoplay = Autoplay && tape is null;
        // The run goes from its first frame: the panel that stopped the clock in the scene before (a retry, a replay
        // watched) must not hold this one's first frame back, or the run and its replay start a frame apart.
        Engine.Timing.Clock.Scale = 1f;
        // A best time of an earlier version is the best to beat until this run.
        if (tape is null) BestTimes.CarryOver(catalogue);
        // One sun serves all levels; each level's CourseBuilder is handed this same object.
        var sun = new SceneObject("Sun");
        sun.Add(new Light { Kind = LightKind.Directional, Intensity = 1.1f, Color = Color.FromHex(0xFFF4E0) });

        // The flying bike and its camera; the rig below puts the riding bikes in front of them.
        var player = BuildPlayer(autoplay);
        // The chase and cockpit views (C switches), with the next ring marked; the chase camera is the flight camera.
        var flightView = FlightViews.Attach(player, ["CheckPoint"], [IndicatorArt.RingMark], 1500f);
        // The crash view is added to this object, and the riding rig is given it as well, so
        // flight, crash and ride all work with one camera object.
        var cameraObj = flightView.Owner;
        // A crash is watched from outside, held on the explosion until the panel shows.
        var crashView = cameraObj.Add(new CrashView { View = flightView });
        player.Add(new CrashMark { View = crashView, EffectName = FlyingBike.ExplosionName });

        var sfx = new SceneObject("SFXController");
        var music = new SceneObject("LevelMusic", sfx);
        music.Add(new AudioSource { Clip = GameMusic.For(MoodOf(catalogue)), Loop = true, Volume = 0.6f, PlayOnEnable = true, Music = true, FadeIn = 1.5f, FadeOut = 1.2f });
        var countDown = new SceneObject("CountDown", sfx);
        countDown.Add(new AudioSource { Clip = CountdownLoop(), Loop = true, PlayOnEnable = true, Volume = 0.8f });
        // The source plays on enable, so activating this object is what starts the ticking. It
        // waits inactive, and the controller gets hold of it through SFX_Elements.CountDown.
        countDown.SetActive(false);

        var controllerObj = new SceneObject("GameController") { Tag = VRN_GameController.ControllerTag };
        // The controller is created here, so that the builders below can fill it, but it joins its
        // scene object only near the end of Build. By then its states, levels, summaries and
        // widget references are all in place.
        var controller = new VRN_GameController
        {
            PreviousScene = Scenes.MainMenu,
            NextScene = Scenes.MainLevels,
            PlayableLevels = playableLevels,
            ReasonBased = true,
            GameWinDelay = WinDelay,
            GameLooseDelay = LooseDelay,
            SequenceID = SequenceId,
            SFX_Elements = new SFX_Objects
            {
                BGMusicLoops = [music],
                LevelCompleteSFX = SoundBank.LevelComplete,
                LevelFailedSFX = SoundBank.LevelFailed,
                CountDown = countDown,
            },
        };
        // The states keep the order of Reasons, so a reason's index is also its state's index and
        // picks its icon. A new reason needs a case of its own in ReasonIcon, or it gets the
        // ground line of the last case.
        for (int i = 0; i < Reasons.Length; i++)
            controller.States.Add(new GameOver { Icon = ReasonIcon(i), Reason = Reasons[i] });

        // The second argument is the canvas order: the panels at 10 lie above the HUD at 0, so an
        // open panel covers the clocks and the lesson cards.
        var hud = UiKit.Canvas("HUD", 0);
        var panels = UiKit.Canvas("Panels", 10);
        BuildHud(hud, controller);
        // The settings panel is returned because GamePlayKeys, made much later, has to know it
        // too.
        var settings = BuildPanels(panels, controller);
        // The HUD and panels keep their 720-unit design height on every screen and follow a resized window.
        new SceneObject("UIAdjuster").Add(new Screens.UIAdjuster
        {
            canvases = [hud.Get<UiCanvas>()!, panels.Get<UiCanvas>()!],
            DesignHeight = UiKit.Reference.Y,
            DesignWidth = UiKit.Reference.X,
            FollowResize = true,
        });

        var starts = new List<SceneObject>();
        var levels = new List<LevelParts>();
        // All levels are built, not just the one played. The lists keep the catalogue's order, so
        // level n stands at index n - 1, which the lookup of the current plan below relies on.
        for (int i = 0; i < catalogue.Levels.Count; i++)
        {
            var parts = BuildLevel(catalogue.Levels[i], hud, sun);
            controller.Levels.Add(parts.Data);
            starts.Add(parts.Start);
            levels.Add(parts);
        }

        var sticks = new SceneObject("FlyingControls");
        var sticksView = sticks.Add(new Packages.TouchInput.VirtualSticks());
        // The rig takes the start of each level, so it can be built only after the loop above.
        var rig = RidingRig.Build(starts, player, cameraObj, hud, sticks);
        int current = Vrn_GameManager.Instance.CurrentLevel;
        // CurrentLevel counts from 1. With ten levels, 1 to 10 pass, while 0 or 11 leave the rig
        // without a map and a riding line instead of indexing outside the list.
        if (current >= 1 && current <= levels.Count)
        {
            // Only the level played needs its map and its riding line.
            var plan = levels[current - 1].Plan;
            MapArea(plan, out var mapMin, out var mapMax);
            // The same two corners go to the picture and to the rig. If they differed, the icons
            // would no longer match the spots drawn on the map.
            rig.SetMap(MinimapTexture.Render("MainLevelsMap", 256, mapMin, mapMax, (x, z) => CourseBuilder.MapColour(plan, x, z)), mapMin, mapMax);
            var line = CourseBuilder.TrackLine(plan);
            rig.SetTrack(line, CourseBuilder.RunUp(plan, line));
        }
        // Icons are registered for all levels, though only the current one gets a map. The rings,
        // ramps, starts and pads they follow sit under level roots that BuildLevel leaves
        // inactive.
        foreach (var parts in levels)
        {
            foreach (var ring in parts.Rings) rig.AddMapIcon(ring, MinimapIcon.Ring, UiKit.Accent, 12f, onTop: true);
            foreach (var ramp in parts.Ramps) rig.AddMapIcon(ramp, MinimapIcon.Diamond, UiKit.Sky, 11f);
            rig.AddMapIcon(parts.Start, MinimapIcon.Square, Color.White, 8f);
            // Pad is null for a level without a landing objective; such a level gets neither a
            // landing objective in the rig nor a pad icon.
            if (parts.Pad is { } pad)
            {
                rig.AddLandingObjective(pad);
                rig.AddMapIcon(pad, MinimapIcon.Square, UiKit.Good, 12f, onTop: true);
            }
            if (parts.Tutorial is { } lesson) rig.HoldDuring(lesson);
        }
        // HandOverKeys is true only when PilotSeat gives a newcomer's seed for this level, the
        // same test that BuildPlayer used for the pilot, so the rider and the pilot agree on who
        // flies.
        if (autoplay) rig.Root.Add(new DemoRider { Switch = rig.Switch, HandOverKeys = NewcomerSeed(autoplay) is not null });
        BuildWayBack(hud, rig);
        // The crash view was made before the rig existed, so its pointer can only be filled in
        // now.
        crashView.Pointer = rig.Pointer;
        // Later steps test playback and not tape: the controller's Replaying flag, the deck and
        // the viewer all follow whether a playback was really obtained.
        ReplayPlayback? playback = tape is null ? null : ReplayPlayback.Start(tape);
        controller.Replaying = playback is not null;
        // A ghost needs three things: the setting switched on, a level number inside the
        // catalogue, and a stored best run for that level.
        if (GhostSetting.On && current >= 1 && current <= levels.Count && ReplayStore.Best(current) is { } best)
            GhostRider.Build(best, controller);

        controllerObj.Add(controller);
        controllerObj.Add(new LevelOutcomeLine { Controller = controller, QuitWhenClosed = QuitAfterOutcome });
        controllerObj.Add(new VRNDemo());
        // GamePlayKeys must sit on the same object as the controller: the pause button and the
        // pause, help and exit panels look it up with c.Get when they are clicked.
        controllerObj.Add(new GamePlayKeys { Controller = controller, Settings = settings });
        controllerObj.Add(new RunDeck { Controller = controller, Switch = rig.Switch, Playback = playback });
        // The viewer flag alone does nothing; without a playback no viewer is built.
        if (playback is not null && viewer) ReplayViewer.Build(hud, controller, playback, rig);
        controllerObj.Add(new OutcomeCover { Controller = controller, Map = rig.Map, Pointer = rig.Pointer, Sticks = sticksView, Strip = player.Get<ThrottleStripView>(), Readout = rig.Readout });

        // Analytics and the games service start with the first scene that has them; the games service stays.
        GameScenes.EnsureServices();
    }

    // The way back after a missed ring: a line in the lower middle of the screen, clear of the strips, the read-out and
    // the ring pointer's edge arrows.
    private static void BuildWayBack(SceneObject hud, RidingRig rig)
    {
        var hint = new SceneObject("WayBack", hud);
        // Anchors run from the top left with y pointing down, so (0.5, 1) is the bottom centre and
        // a negative y offset lifts the strip up from the edge. The other HUD strips follow the
        // same rule.
        hint.Add(UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -138), new Vector2(740, 40)));
        hint.Add(new UiImage { Color = UiKit.Night.WithAlpha(0.75f), CatchesClicks = false });
        var text = UiKit.Label(hint, "Text", "", Vector2.Zero, new Vector2(720, 40), 19, UiKit.Accent, bold: true);
        hint.SetActive(false);
        // The component sits on the rig's root and not on the hint, so hiding the hint does not
        // also switch off what shows it. Both texts are delegates, so they name the reset key as
        // it is bound when they are asked for.
        rig.Root.Add(new WayBack
        {
            Switch = rig.Switch,
            Hint = hint,
            Text = text,
            MissedText = () => "Missed the ring: turn back to it, or land and press " + KeyNames.One(InputAction.RideReset) + " to return to the run-up.",
            LandedText = () => "Press " + KeyNames.One(InputAction.RideReset) + " to return to the run-up, then ride up the ramp and take off again.",
        });
    }

    /// <summary>
    /// The paint follows CurrentPlayer, which a replay has set to its own bike by now. The seed is
    /// null unless autoplay is on and PilotSeat puts the newcomer at the keys for the current
    /// level.
    /// </summary>
    private static SceneObject BuildPlayer(bool autoplay)
    {
        return FlyingBike.Build("FlyingBike", BikePaint.ColorOf(Vrn_GameManager.Instance.CurrentPlayer), autoplay, NewcomerSeed(autoplay));
    }

    // The newcomer pilot's seed for the current level, when it is the one at the keys of an autoplay run.
    private static int? NewcomerSeed(bool autoplay) => autoplay ? PilotSeat.NewcomerSeed(Vrn_GameManager.Instance.CurrentLevel) : null;

    /// <summary>
    /// What BuildLevel hands back for the wiring in Build. Rings holds only the rings really made,
    /// so its indexes need not match those of the objectives; Pad and Tutorial are null when the
    /// level has none.
    /// </summary>
    private sealed record LevelParts(Level_Data Data, SceneObject Start, List<SceneObject> Rings, List<SceneObject> Ramps, SceneObject? Pad, GameTutorial? Tutorial, CoursePlan Plan);

    /// <summary>
    /// Turns a level design into an inactive object tree and the Level_Data the controller plays
    /// from. The CoursePlan supplies the places: its Rings and RingHeadings are read with the index
    /// of the objective they belong to.
    /// </summary>
    private static LevelParts BuildLevel(LevelDesign d, SceneObject hud, SceneObject sun)
    {
        var root = new SceneObject("Level_" + d.Number.ToString(CultureInfo.InvariantCulture));
        root.SetActive(false);
        // A design without a layout gets a plain course derived from its objectives, so the steps
        // below always have a plan to work from.
        var plan = new CoursePlan(d.Layout ?? CourseDesign.Plain(d.Objectives), d.Objectives);
        var start = new SceneObject("Start", root);
        start.Transform.Position = plan.Start;
        start.Transform.Rotation = Mathx.Euler(0f, plan.StartHeading, 0f);
        var rings = new List<SceneObject>();
        var ramps = new List<SceneObject>();
        SceneObject? pad = null;
        foreach (var r in plan.Ramps) ramps.Add(CourseBuilder.BuildRamp(root, r, plan.Design.Look));
        var data = new Level_Data
        {
            LevelObject = root,
            isTimeBased = d.Timed,
            Minutes = d.Minutes,
            Seconds = d.Seconds,
            GiveReward = d.GiveReward,
            Medals = d.MedalTimes(),
        };
        // One material is shared by the level's rings, so changing it on one ring changes them
        // all.
        var ringMaterial = new Material("CheckpointRing", UiKit.Accent) { Emission = UiKit.Accent * 0.6f };
        // Counts the rings made, apart from the objective index i, so the names have no gaps: a
        // ring, a landing and a ring give Checkpoint_1 and Checkpoint_2.
        int k = 0;
        for (int i = 0; i < d.Objectives.Count; i++)
        {
            var o = d.Objectives[i];
            SceneObject? point = null;
            // A ring needs both a checkpoint in the design and a position in the plan at the same
            // index; the count test comes first so that a shorter list is not read past its end.
            // Without a position the objective falls through to the landing test, and if that
            // fails too its point stays null.
            if (o.Checkpoint is not null && i < plan.Rings.Count && plan.Rings[i] is { } p)
            {
                k++;
                // The tag must stay equal to the one passed to FlightViews.Attach in Build, which
                // uses it to mark the next ring.
                point = new SceneObject("Checkpoint_" + k.ToString(CultureInfo.InvariantCulture), root) { Tag = "CheckPoint" };
                point.Transform.Position = p;
                point.Transform.Rotation = Mathx.Euler(0f, plan.RingHeadings[i], 0f);
                point.Add(new MeshRenderer { Mesh = Ring, Material = ringMaterial, CastsShadow = false });
                // A trigger notices the bike without stopping it. It is a square box as wide and
                // high as the ring's diameter and 4 deep, so its corners reach a little outside
                // the round ring.
                point.Add(new BoxCollider { Size = new Vector3(CoursePlan.RingRadius * 2f, CoursePlan.RingRadius * 2f, 4f), IsTrigger = true });
                rings.Add(point);
            }
            else if (o.Landing)
            {
                // The pad is both this objective's finish point and the pad returned for the rig's
                // landing objective and map icon.
                point = pad = CourseBuilder.BuildPad(root, plan);
            }
            // Added on each pass, even with a null point, so the data keeps the number and order
            // of the design's objectives.
            data.Objectives.Add(new Objectives_Info { FinishPoint = point, Instruction = o.Instruction });
        }
        foreach (var t in d.Tiers)
        {
            var tier = new Reward_Data { MinTime = t.Min, MaxTime = t.Max };
            foreach (var r in t.Rewards) tier.RewardInfo.Add(new Reward_Info { RewardType = r.Type, RewardAmount = r.Amount });
            data.RewardLevels.Add(tier);
        }
        // The heavy part (ground, scenery) is made only if this level is the one played.
        root.Add(new CourseBuilder { Plan = plan, Sun = sun });
        // Null for a level without a tutorial; Build then has no lesson for the rig to hold for.
        var lesson = d.Tutorial ? BuildTutorial(root, hud) : null;
        return new LevelParts(data, start, rings, ramps, pad, lesson, plan);
    }

    // The corner map shows the course and a margin around it.
    private static void MapArea(CoursePlan plan, out Vector2 min, out Vector2 max)
    {
        // The box begins as the start point alone and grows over the rings and the pad, so it is
        // valid even for a course with neither. World X and Z become the map's X and Y.
        min = new Vector2(plan.Start.X, plan.Start.Z);
        max = min;
        foreach (var r in plan.Rings)
        {
            // The plan keeps a null entry where an objective has no ring; those must not pull the
            // box anywhere.
            if (r is not { } p) continue;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        if (plan.Pad is { } pad)
        {
            min = Vector2.Min(min, new Vector2(pad.Center.X, pad.Center.Z));
            max = Vector2.Max(max, new Vector2(pad.Center.X, pad.Center.Z));
        }
        var centre = (min + max) * 0.5f;
        // The longer side sets both, so the area is square and the map is not stretched; 120 is
        // the margin on each side. A box from (0, 0) to (100, 600) has its centre at (50, 300) and
        // a half of 300 + 120 = 420, which gives (-370, -120) to (470, 720). A single point still
        // gives a square 240 wide.
        float half = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f + 120f;
        min = centre - new Vector2(half);
        max = centre + new Vector2(half);
    }

    /// <summary>
    /// Made at the first ring and then shared by the rings of all levels; being static, it is kept
    /// when the scene is built again.
    /// </summary>
    private static Mesh? _ring;

    private static Mesh Ring => _ring ??= Meshes.Torus(CoursePlan.RingRadius, 0.6f, 24, 6);

    // The lesson cards name the keys as they are bound now.
    private static readonly Func<string>[] Lesson =
    [
        () => "Welcome, rider! Hold " + KeyNames.Both(InputAction.RideThrottle) + " to ride, " + KeyNames.Both(InputAction.RideBrake) + " to brake, "
            + KeyNames.One(InputAction.RideLeft) + " and " + KeyNames.One(InputAction.RideRight) + " to steer. Follow the dirt track to the orange ramp.",
        () => "Ride up the ramp at speed: over its lip the bike spreads its wings and flies. While you fly, keep clear of the water! "
            + "Missed a ring? Turn back to it, or land and press " + KeyNames.One(InputAction.RideReset) + " to return to the run-up and take off again.",
        () => "In the air " + KeyNames.One(InputAction.FlyLeft) + " and " + KeyNames.One(InputAction.FlyRight) + " turn, " + KeyNames.One(InputAction.FlyClimb)
            + " climbs, " + KeyNames.One(InputAction.FlyDive) + " dives and " + KeyNames.One(InputAction.ThrottleFull)
            + " gives full throttle. Fly through the glowing rings in order.",
    ];

    /// <summary>
    /// Handed to KeyText as a method and not as a finished string, so the keys can be read afresh.
    /// The advice on a missed ring also stands in the second lesson card, the pause panel and the
    /// WayBack line, so a change to that rule touches four texts.
    /// </summary>
    private static string HelpText() =>
        "Riding: " + KeyNames.Both(InputAction.RideThrottle, " / ") + " ride, " + KeyNames.Both(InputAction.RideBrake, " / ") + " brake, "
        + KeyNames.One(InputAction.RideLeft) + " / " + KeyNames.One(InputAction.RideRight) + " steer, " + KeyNames.One(InputAction.RideReset) + " back to the run-up\n"
        + "Flying: " + KeyNames.One(InputAction.FlyLeft) + " / " + KeyNames.One(InputAction.FlyRight) + " turn, " + KeyNames.One(InputAction.FlyClimb) + " climbs, "
        + KeyNames.One(InputAction.FlyDive) + " dives, " + KeyNames.One(InputAction.ThrottleFull) + " / " + KeyNames.One(InputAction.ThrottleIdle) + " throttle, "
        + KeyNames.One(InputAction.SwitchCamera) + " chase or cockpit view\n"
        + KeyNames.Both(InputAction.Pause) + "   pause\n\n"
        + "Ride up the ramp to take off, fly through the glowing rings in order before the clock runs out, and land on the pad where the level asks for it. "
        + "Missed a ring? Turn back to it (the arrow at the screen's edge leads there), or land and press " + KeyNames.One(InputAction.RideReset)
        + " to return to the run-up and take off again.";

    // The lesson sits on the HUD canvas, so the pause and outcome panels cover it; clear of the controls strip below.
    private static GameTutorial BuildTutorial(SceneObject level, SceneObject hud)
    {
        // The tutorial component lives under the level and the cards live on the HUD. The
        // component thus shares the level's inactive state until that level is switched on, and
        // the panel is hidden separately.
        var holder = new SceneObject("Tutorial", level);
        var panel = new SceneObject("TutorialPanel", hud);
        panel.Add(UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -66), new Vector2(760, 170)));
        panel.Add(new UiImage { Color = UiKit.Card.WithAlpha(0.94f) });
        panel.SetActive(false);
        var tutorial = new GameTutorial { MsgPanel = panel };
        for (int i = 0; i < Lesson.Length; i++)
        {
            var msg = new SceneObject("Message_" + (i + 1).ToString(CultureInfo.InvariantCulture), panel);
            msg.Add(UiRect.Stretch());
            // The label starts empty and gets its words from the Lesson delegate of the same
            // index.
            KeyText.On(UiKit.Label(msg, "Text", "", new Vector2(0, -22), new Vector2(700, 90), 24, UiKit.Text), Lesson[i]);
            // The click handler needs its own copy, since the loop's i has moved on to its final
            // value by the time a button is pressed. The three cards pass 1, 2 and 3: the first
            // two are the index of the next card, and 3 lies past the last one.
            int count = i + 1;
            UiKit.Button(msg, "GotIt", i + 1 < Lesson.Length ? "GOT IT" : "LET'S RIDE", new Vector2(0, 52), new Vector2(200, 46), true,
                () => tutorial.ShowInstruction(count));
            msg.SetActive(false);
            tutorial.Instruction.Add(msg);
        }
        holder.Add(tutorial);
        holder.Add(new LessonKeys { Tutorial = tutorial });
        return tutorial;
    }

    /// <summary>
    /// Creates the widgets and stores in the controller those it has to update. The controller is
    /// not yet on its object here, so nothing may look up its neighbours while the HUD is being
    /// built.
    /// </summary>
    private static void BuildHud(SceneObject hud, VRN_GameController c)
    {
        var timer = new SceneObject("Timer", hud);
        timer.Add(UiRect.At(new Vector2(0f, 0f), new Vector2(24, 20), new Vector2(170, 64)));
        timer.Add(new UiImage { Color = UiKit.Night.WithAlpha(0.7f), CatchesClicks = false });
        var timerText = UiKit.Label(timer, "Timer_txt", "00:00", Vector2.Zero, new Vector2(170, 64), 40, UiKit.Text, bold: true);

        var counter = new SceneObject("Checkpoints", hud);
        counter.Add(UiRect.At(new Vector2(1f, 0f), new Vector2(-96, 20), new Vector2(170, 64)));
        counter.Add(new UiImage { Color = UiKit.Night.WithAlpha(0.7f), CatchesClicks = false });
        UiKit.Label(counter, "Caption", "RINGS", new Vector2(0, -18), new Vector2(160, 20), 15, UiKit.Muted, bold: true);
        c.checkpoint_collected_txt = UiKit.Label(counter, "checkpoint_collected_txt", "0/0", new Vector2(0, 9), new Vector2(160, 40), 34, UiKit.Accent, bold: true);

        var instruction = UiKit.Label(hud, "InstructionText", "", new Vector2(0, 30), new Vector2(700, 36), 24, UiKit.Text, top: true);
        // The level's number is written once, from CurrentLevel at build time; another level shows
        // its own number because the scene is built again.
        c.LevelLabel = UiKit.Label(hud, "LevelLabel", "LEVEL " + Vrn_GameManager.Instance.CurrentLevel.ToString(CultureInfo.InvariantCulture),
            new Vector2(0, 66), new Vector2(300, 26), 18, UiKit.Accent, top: true, bold: true);

        var pause = new SceneObject("PauseButton", hud);
        pause.Add(UiRect.At(new Vector2(1f, 0f), new Vector2(-24, 20), new Vector2(56, 64)));
        pause.Add(new UiImage { Color = Color.White });
        // GamePlayKeys is added only after the HUD is built, so the handler looks it up at the
        // click. Fetching it here would give null.
        pause.Add(new UiButton
        {
            OnClick = [() => c.Get<GamePlayKeys>()?.TogglePause()],
            Colors = new ColorBlock { Normal = UiKit.Night.WithAlpha(0.7f), Hover = UiKit.CardEdge, Pressed = UiKit.Night, Disabled = UiKit.Night.WithAlpha(0.3f) },
        });
        // The pause sign is drawn as a shape, so it looks the same whatever the font.
        var pauseIcon = new SceneObject("Icon", pause);
        pauseIcon.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34)));
        // The icon lies over the button, so it must let clicks through or the middle of the button
        // would not respond.
        pauseIcon.Add(new UiImage { Sprite = Icons.Pause, Color = UiKit.Text, CatchesClicks = false });

        // The time taken so far, under the countdown, and the split line below the level's name.
        var runClock = new SceneObject("RunClock", hud);
        runClock.Add(UiRect.At(new Vector2(0f, 0f), new Vector2(24, 92), new Vector2(170, 40)));
        runClock.Add(new UiImage { Color = UiKit.Night.WithAlpha(0.6f), CatchesClicks = false });
        var runText = UiKit.Label(runClock, "RunClockText", "0:00.0", Vector2.Zero, new Vector2(170, 40), 26, UiKit.Text, bold: true);
        var split = new SceneObject("SplitLine", hud);
        split.Add(UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 104), new Vector2(380, 44)));
        split.Add(new UiImage { Color = UiKit.Night.WithAlpha(0.7f), CatchesClicks = false });
        var splitText = UiKit.Label(split, "SplitText", "", Vector2.Zero, new Vector2(380, 44), 28, UiKit.Text, bold: true);
        c.RunHud = hud.Add(new RunClockHud { Controller = c, ClockText = runText, SplitLine = split, SplitText = splitText });

        c.Game_Elements.Timer = timer;
        c.Game_Elements.Timer_txt = timerText;
        c.Game_Elements.InstructionText = instruction;
    }

    // Returns the settings panel opened from the pause panel.
    private static SceneObject BuildPanels(SceneObject canvas, VRN_GameController c)
    {
        // Dialog returns the card that widgets are placed on and gives the panel itself through
        // the out parameter. The controller is given the panels, while the card variable is reused
        // from dialog to dialog.
        var e = c.Game_Elements;
        var won = new Vector2(580, 580);

        // Leaving a won level by any of its buttons pays the level's achievement step once.
        var card = UiKit.Dialog(canvas, "LevelComplete", won, out var levelComplete, "LEVEL COMPLETE!", UiKit.Good);
        // Each of the two won panels has its own summary labels, so both go into Summaries: this
        // one first, the final panel's second.
        c.Summaries.Add(RunBlock(card));
        UiKit.Label(card, "Earned", "COINS EARNED", new Vector2(0, -30), new Vector2(400, 30), 20, UiKit.Muted, bold: true);
        c.LevelText = UiKit.Label(card, "LevelText", "0", new Vector2(0, 10), new Vector2(400, 56), 50, UiKit.Accent, bold: true);
        UiKit.Button(card, "Next", "NEXT LEVEL", new Vector2(0, 84), new Vector2(300, 56), true, c.UnlockAchievements, c.NextLevel);
        UiKit.Button(card, "Retry", "RETRY", new Vector2(-80, 156), new Vector2(150, 50), false, c.UnlockAchievements, c.RetryLevel);
        UiKit.Button(card, "Menu", "MENU", new Vector2(80, 156), new Vector2(150, 50), false, c.UnlockAchievements, c.MainMenu);
        UiKit.Button(card, "WatchReplay", "WATCH REPLAY", new Vector2(0, 222), new Vector2(310, 50), false, c.UnlockAchievements, c.WatchReplay);
        e.LevelComplete = levelComplete;

        card = UiKit.Dialog(canvas, "FinalComplete", won, out var finalComplete, "ALL LEVELS FLOWN!", UiKit.Accent);
        c.Summaries.Add(RunBlock(card));
        UiKit.Label(card, "Earned", "COINS EARNED", new Vector2(0, -30), new Vector2(400, 30), 20, UiKit.Muted, bold: true);
        c.GameText = UiKit.Label(card, "GameText", "0", new Vector2(0, 10), new Vector2(400, 56), 50, UiKit.Accent, bold: true);
        UiKit.Label(card, "Praise", "You are the best pilot in the valley.", new Vector2(0, 66), new Vector2(480, 30), 22, UiKit.Text);
        UiKit.Button(card, "Retry", "FLY AGAIN", new Vector2(-90, 150), new Vector2(170, 50), false, c.UnlockAchievements, c.RetryLevel);
        UiKit.Button(card, "Menu", "MENU", new Vector2(90, 150), new Vector2(170, 50), true, c.UnlockAchievements, c.MainMenu);
        UiKit.Button(card, "WatchReplay", "WATCH REPLAY", new Vector2(0, 220), new Vector2(310, 50), false, c.UnlockAchievements, c.WatchReplay);
        e.FinalComplete = finalComplete;

        card = UiKit.Dialog(canvas, "LevelFailed", new Vector2(560, 480), out var failed, "LEVEL FAILED", UiKit.Danger);
        var reason = new SceneObject("ReasonObject", card);
        reason.Add(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(480, 140)));
        // Hidden at first. The controller receives this block with the logo and the text inside
        // it, which match the Icon and Reason of the GameOver states added in Build.
        reason.SetActive(false);
        var logo = new SceneObject("GameOverLogo", reason);
        logo.Add(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0, -24), new Vector2(88, 88)));
        e.GameOverLogo = logo.Add(new UiImage { PreserveAspect = true, CatchesClicks = false });
        e.GameOverText = UiKit.Label(reason, "GameOverText", "", new Vector2(0, 48), new Vector2(480, 40), 30, UiKit.Text, bold: true);
        // The buttons of a lost level carry no UnlockAchievements, unlike those of the two won
        // panels: a loss pays no achievement step.
        UiKit.Button(card, "Retry", "RETRY", new Vector2(-90, 130), new Vector2(170, 50), true, c.RetryLevel);
        UiKit.Button(card, "Menu", "MENU", new Vector2(90, 130), new Vector2(170, 50), false, c.MainMenu);
        UiKit.Button(card, "WatchReplay", "WATCH REPLAY", new Vector2(0, 192), new Vector2(310, 50), false, c.WatchReplay);
        e.LevelFailed = failed;
        e.ReasonObject = reason;

        card = UiKit.Dialog(canvas, "PauseMenu", new Vector2(460, 580), out var pause, "PAUSED", UiKit.Sky);
        UiKit.Button(card, "Resume", "RESUME", new Vector2(0, -60), new Vector2(300, 54), true, () => c.Get<GamePlayKeys>()?.TogglePause());
        UiKit.Button(card, "Retry", "RETRY", new Vector2(0, 10), new Vector2(300, 54), false, c.RetryLevel);
        UiKit.Button(card, "Help", "HOW TO PLAY", new Vector2(0, 80), new Vector2(300, 54), false, () => c.Get<GamePlayKeys>()?.ShowHelp(true));
        // Leaving from the pause panel goes through AskExit, not straight to MainMenu as on the
        // outcome panels, because a flight is still under way. The LEAVE button of the GameExit
        // dialog below makes the actual call.
        UiKit.Button(card, "Menu", "MAIN MENU", new Vector2(0, 150), new Vector2(300, 54), false, () => c.Get<GamePlayKeys>()?.AskExit(true));
        KeyText.On(UiKit.Label(card, "WayBack", "", new Vector2(0, 230), new Vector2(420, 60), 17, UiKit.Muted), () =>
            "Missed a ring? Turn back to it, or land and press " + KeyNames.One(InputAction.RideReset) + " to return to the run-up and take off again.");
        e.PauseMenu = pause;
        // Built before its button, since the button's handler captures the panel.
        var settings = PauseSettings(canvas);
        UiKit.Button(card, "Settings", "SETTINGS", new Vector2(0, -130), new Vector2(300, 54), false, () => settings.SetActive(true));

        card = UiKit.Dialog(canvas, "HelpScreen", new Vector2(680, 460), out var help, "HOW TO PLAY", UiKit.Sky);
        KeyText.On(UiKit.Label(card, "Text", "", new Vector2(0, -10), new Vector2(620, 260), 20, UiKit.Text, TextAnchor.MiddleLeft), HelpText);
        UiKit.Button(card, "Back", "BACK", new Vector2(0, 170), new Vector2(220, 50), true, () => c.Get<GamePlayKeys>()?.ShowHelp(false));
        e.HelpScreen = help;

        card = UiKit.Dialog(canvas, "GameExit", new Vector2(520, 300), out var exit, "LEAVE THE LEVEL?", UiKit.Danger);
        UiKit.Label(card, "Text", "Your flight in this level will be lost.", new Vector2(0, -10), new Vector2(460, 40), 22, UiKit.Text);
        UiKit.Button(card, "Yes", "LEAVE", new Vector2(-90, 80), new Vector2(160, 50), false, c.MainMenu);
        UiKit.Button(card, "No", "STAY", new Vector2(90, 80), new Vector2(160, 50), true, () => c.Get<GamePlayKeys>()?.AskExit(false));
        e.GameExit = exit;

        var loading = new SceneObject("LoadingScreen", canvas);
        loading.Add(UiRect.Stretch());
        loading.Add(new UiImage { Color = UiKit.Night });
        UiKit.Label(loading, "Text", "LOADING", new Vector2(0, -30), new Vector2(600, 60), 44, UiKit.Accent, bold: true);
        var bar = UiKit.Box(loading, "Bar", new Vector2(0, 40), new Vector2(480, 14), UiKit.CardEdge);
        var fill = new SceneObject("Fill", bar);
        fill.Add(UiRect.Stretch());
        // The part of the bar that shows follows FillAmount, from empty at 0; LoadingBar holds
        // this image to drive it.
        var fillImage = fill.Add(new UiImage { Color = UiKit.Accent, Fill = FillMethod.Horizontal, FillAmount = 0f });
        loading.Add(new LoadingBar { Fill = fillImage });
        e.LoadingScreen = loading;
        return settings;
    }

    // The run's time, the best before it with the gap, the medal and "New record!" at the top of a won level's panel.
    private static RunSummary RunBlock(SceneObject card)
    {
        // Offsets are measured from the card's centre, with negative values upward: record at
        // -198, time at -156, best at -120 and medal at -86, all above the "COINS EARNED" line at
        // -30 that both won panels place themselves. Moving one row means checking its neighbours.
        var record = new SceneObject("NewRecord", card);
        record.Add(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0, -198), new Vector2(300, 34)));
        record.Add(new UiImage { Color = UiKit.Accent, CatchesClicks = false });
        UiKit.Label(record, "Text", "New record!", Vector2.Zero, new Vector2(300, 34), 24, UiKit.Night, bold: true);
        record.SetActive(false);
        return new RunSummary
        {
            Record = record,
            Time = UiKit.Label(card, "RunTime", "", new Vector2(0, -156), new Vector2(520, 40), 34, UiKit.Text, bold: true),
            Best = UiKit.Label(card, "BestTime", "", new Vector2(0, -120), new Vector2(520, 28), 20, UiKit.Muted, bold: true),
            Medal = UiKit.Label(card, "Medal", "", new Vector2(0, -86), new Vector2(520, 32), 26, UiKit.Muted, bold: true),
        };
    }

    // The settings panel over the pause panel; the back key closes it and leaves the game paused.
    private static SceneObject PauseSettings(SceneObject canvas) => SettingsScreen.Build(canvas, closesOnBack: true);

    /// <summary>
    /// Paints a 96 by 96 icon in code. The index is that of Reasons: 0 gives a clock, 1 a cross,
    /// and anything else the ground line in green.
    /// </summary>
    private static Sprite ReasonIcon(int index)
    {
        const int n = 96;
        var px = new byte[n * n * 4];
        var fg = index switch { 0 => UiKit.Accent, 1 => UiKit.Danger, _ => Color.FromHex(0x8BC34A) };
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Distances run from the icon's centre to the pixel's centre; the half pixel makes
                // them symmetric, from -47.5 at x = 0 to 47.5 at x = 95. Row 0 counts as the top,
                // so a negative dy points up.
                float dx = x - n / 2f + 0.5f, dy = y - n / 2f + 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                bool on = r < 44 && r > 36; // ring
                // Adds the sign inside the ring. The cross takes pixels where |dx| and |dy| are
                // nearly equal: dx 10.5 and dy -12.5 differ by 2 and lie about 16.3 from the
                // centre, so the pixel is on. All three signs stay within radius 36, clear of the
                // ring's inner edge.
                on |= index switch
                {
                    0 => (MathF.Abs(dx) < 3 && dy < 0 && dy > -28) || (MathF.Abs(dy) < 3 && dx > 0 && dx < 20), // clock hands
                    1 => MathF.Abs(MathF.Abs(dx) - MathF.Abs(dy)) < 4 && r < 26, // a cross
                    _ => dy > 8 && dy < 16 && MathF.Abs(dx) < 26, // the ground line
                };
                // Four bytes per pixel, row by row. Clear pixels get the same colour with alpha 0,
                // so smoothing at the edges does not mix in a dark fringe. The last pixel starts
                // at 36860 and fills the array to its end.
                int i = (y * n + x) * 4;
                px[i] = Color.ToByte(fg.R);
                px[i + 1] = Color.ToByte(fg.G);
                px[i + 2] = Color.ToByte(fg.B);
                px[i + 3] = on ? (byte)255 : (byte)0;
            }
        }
        return Sprite.Of(new Texture("Reason" + index.ToString(CultureInfo.InvariantCulture), n, n, px));
    }

    // The music of the level being played, by its course's look.
    private static MusicMood MoodOf(LevelCatalogue catalogue)
    {
        int playing = Vrn_GameManager.Instance.CurrentLevel;
        // A level number outside the catalogue, or a level without a layout of its own, falls back
        // to Morning.
        return playing >= 1 && playing <= catalogue.Levels.Count && catalogue.Levels[playing - 1].Layout is { } course ? GameMusic.MoodOf(course) : MusicMood.Morning;
    }

    private static AudioClip CountdownLoop()
    {
        var tick = SoundBank.CountdownTick;
        // Exactly one second of sound, so the loop ticks once a second whatever the length of the
        // tick. A fresh array is all zeros: a mono tick of 4410 samples at 44100 Hz is followed by
        // 39690 silent ones.
        var samples = new float[tick.SampleRate * tick.Channels];
        // The smaller length guards both cases: a short tick leaves silence after it, and one
        // longer than a second is cut. The clip in SoundBank is only read.
        Array.Copy(tick.Samples, samples, Math.Min(tick.Samples.Length, samples.Length));
        return new AudioClip("CountdownLoop", samples, tick.SampleRate, tick.Channels);
    }
}
