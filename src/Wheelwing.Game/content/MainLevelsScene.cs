/*
 * Builds the flying scene in code: sky, sun, valley floor, the player's bike, sounds, HUD, panels
 * and one hidden object tree per level. Register stores a factory, so the level catalogue is
 * loaded when the scene is built, and Build then runs the other builders in a fixed order. The
 * controller object is created first and passed around: the HUD and panel builders store their
 * labels and objects in it and bind buttons to its methods, and BuildLevel supplies its level
 * list. It joins the scene only after that, followed by the key handler that several buttons look
 * up when clicked. The same Height function shapes the mesh, the collider and the scenery
 * placement.
 */
using System.Globalization;
using System.Numerics;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Game.Services;

namespace Wheelwing.Game.Content;

/// <summary>The game-play scene: all levels, the level controller, the HUD, the panels and the sounds.</summary>
public static class MainLevelsScene
{
    /// <summary>
    /// Register passes this to Build, which hands it to the controller. Build takes the number as a
    /// parameter, so another caller can use a different set of levels with a different end.
    /// </summary>
    public const int PlayableLevels = 10;
    public const float WinDelay = 1.5f;
    public const float LooseDelay = 1.5f;
    public const int SequenceId = 3;
    /// <summary>
    /// Side of the square valley floor, shared by the mesh, the collider and the origin so that
    /// they stay aligned. With the origin used in Build the ground spans x from -2000 to 2000 and z
    /// from -800 to 3200.
    /// </summary>
    public const float TerrainSize = 4000f;

    /// <summary>Loss reasons by index: the countdown, a crash, a touch of the ground.</summary>
    public static readonly string[] Reasons = ["Time is up!", "You crashed!", "You touched the ground!"];

    /// <summary>
    /// The scene is registered under the name of the Scenes.MainLevels member. The lambda delays
    /// both the loading and the building until the scene is asked for, and repeats them each time
    /// it is called.
    /// </summary>
    public static void Register(Engine.Hosting.Runtime runtime) =>
        runtime.Scenes.Register(nameof(Scenes.MainLevels), () => Build(LevelCatalogue.Load(), PlayableLevels));

    /// <summary>The demo pilot flies the levels by itself (--autoplay).</summary>
    public static bool Autoplay { get; set; }

    /// <summary>The valley floor: gentle rolls, rising toward the sides (16 m at 2 km out).</summary>
    public static float Height(float x, float z) =>
        2.5f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) + 1.5f * MathF.Sin((x + z) * 0.045f) + 4e-6f * x * x;

    /// <summary>Builds the scene for a set of levels, the last of which is <paramref name="playableLevels"/>.</summary>
    public static void Build(LevelCatalogue catalogue, int playableLevels)
    {
        RenderSettings.Current.SkyTop = Color.FromHex(0x2E7FD0);
        RenderSettings.Current.SkyHorizon = Color.FromHex(0xBFE3F7);
        // The fog has the colour of the horizon, so distant ground fades into the sky. It is
        // complete at 1400, short of the 2000 from the middle of the valley to its sides, which
        // keeps those edges out of sight from there.
        RenderSettings.Current.FogColor = Color.FromHex(0xBFE3F7);
        RenderSettings.Current.FogStart = 250f;
        RenderSettings.Current.FogEnd = 1400f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, 30f, 0f);
        sun.Add(new Light { Kind = LightKind.Directional, Intensity = 1.1f, Color = Color.FromHex(0xFFF4E0) });

        // The terrain grid starts at its object's origin; heights are looked up in world coordinates.
        var origin = new Vector3(-TerrainSize * 0.5f, 0f, -800f);
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = origin;
        ground.Add(new MeshRenderer
        {
            Mesh = Meshes.Terrain((x, z) => Height(x + origin.X, z + origin.Z), TerrainSize, TerrainSize, 96, GroundColor),
            Material = new Material("Grass", Color.White),
            IsStatic = true,
            CastsShadow = false,
        });
        // 49 samples a side enclose 48 cells of 4000 / 48, about 83.3, so the collider spans
        // exactly TerrainSize. Change the sample counts and the divisor together, or the collider
        // ends before or beyond the visible ground.
        ground.Add(new TerrainCollider
        {
            HeightFunction = (x, z) => Height(x + origin.X, z + origin.Z),
            SamplesX = 49,
            SamplesZ = 49,
            CellSize = TerrainSize / 48f,
        });

        // One bike serves all the levels: each level's data refers to this same object together
        // with its own start point. It therefore has to exist before the levels are built.
        var player = BuildPlayer();
        // The chase and cockpit views (C switches), with the next ring marked.
        FlightViews.Attach(player, ["CheckPoint"], [IndicatorArt.RingMark]);

        var sfx = new SceneObject("SFXController");
        var music = new SceneObject("LevelMusic", sfx);
        music.Add(new AudioSource { Clip = SoundBank.LevelMusic, Loop = true, Volume = 0.45f, PlayOnEnable = true });
        // The ticking sits on an object of its own that is switched off here. Because of
        // PlayOnEnable, activating the object is what starts the sound, so the controller needs no
        // more than this reference.
        var countDown = new SceneObject("CountDown", sfx);
        countDown.Add(new AudioSource { Clip = CountdownLoop(), Loop = true, PlayOnEnable = true, Volume = 0.8f });
        countDown.SetActive(false);

        var controllerObj = new SceneObject("GameController") { Tag = VRN_GameController.ControllerTag };
        // Kept in a local and not yet attached to its object, because the builders below still
        // have to fill in its states, labels, panels and levels. NextScene names this same scene,
        // since one scene holds all the levels.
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
        // The states follow the order of Reasons, and ReasonIcon picks its drawing by the same
        // index. Reordering or inserting a reason means changing both places, or a text appears
        // beside the wrong picture.
        for (int i = 0; i < Reasons.Length; i++)
            controller.States.Add(new GameOver { Icon = ReasonIcon(i), Reason = Reasons[i] });

        // The panels' canvas has the higher order (10 against 0), so dialogs lie over the HUD,
        // including the tutorial panel placed there.
        var hud = UiKit.Canvas("HUD", 0);
        var panels = UiKit.Canvas("Panels", 10);
        BuildHud(hud, controller);
        BuildPanels(panels, controller);

        // Levels are added in catalogue order, so a position in controller.Levels equals the
        // position in the catalogue. The HUD is passed along because a tutorial level puts its
        // message panel there.
        for (int i = 0; i < catalogue.Levels.Count; i++)
            controller.Levels.Add(BuildLevel(catalogue.Levels[i], player, hud));

        // Attached last, so that whatever the controller does on joining the scene finds its
        // states, levels and interface complete. GamePlayKeys goes on the same object because the
        // pause, help and exit buttons look it up through the controller.
        controllerObj.Add(controller);
        controllerObj.Add(new VRNDemo());
        controllerObj.Add(new GamePlayKeys { Controller = controller });

        // Analytics and the games service start with the first scene that has them; the games service stays.
        new SceneObject("Analytics").Add(new FirebaseAnalytics());
        new SceneObject("GamesService").Add(new GPG_Manager());
    }

    // Meadows in the hollows, lighter grass on the rises, bare earth where the ground is steep.
    private static Color GroundColor(float height, float slope)
    {
        // The height blends low to high between -3 and 3: at height 0 the mix is (0 + 3) / 6, or
        // half of each. Earth is laid over that by slope: 0.05 gives 30 percent earth, and from
        // 1/6 upward the ground is bare.
        var low = Color.FromHex(0x4E8F32);
        var high = Color.FromHex(0x8DBF55);
        var earth = Color.FromHex(0x9C7B4F);
        return Color.Lerp(Color.Lerp(low, high, Mathx.Clamp01((height + 3f) / 6f)), earth, Mathx.Clamp01(slope * 6f));
    }

    /// <summary>
    /// Builds the bike in the paint of the currently chosen player. Autoplay is read here, so it
    /// has to be set before the scene is built to have an effect. The virtual sticks live on a
    /// separate object and not on the bike.
    /// </summary>
    private static SceneObject BuildPlayer()
    {
        var player = FlyingBike.Build("Player", BikeModel.Paint(Vrn_GameManager.Instance.CurrentPlayer), Autoplay);
        new SceneObject("FlyingControls").Add(new Packages.TouchInput.VirtualSticks());
        return player;
    }

    /// <summary>
    /// Turns one catalogue entry into a hidden object tree and the data the controller plays it
    /// from. The tree holds the start point, the rings and the scenery; the data refers to them and
    /// carries the time limit, objectives and rewards.
    /// </summary>
    private static Level_Data BuildLevel(LevelDesign d, SceneObject player, SceneObject hud)
    {
        var root = new SceneObject("Level_" + d.Number.ToString(CultureInfo.InvariantCulture));
        // The levels share one valley, so each root starts inactive; otherwise the rings and
        // scenery of several levels would stand there together. Objects created below with root as
        // their parent follow its state.
        root.SetActive(false);
        var start = new SceneObject("Start", root);
        start.Transform.Position = d.Start.ToVector();
        var data = new Level_Data
        {
            LevelObject = root,
            isTimeBased = d.Timed,
            Minutes = d.Minutes,
            Seconds = d.Seconds,
            GiveReward = d.GiveReward,
            Items = [new ItemSpawner { Item = player, SpawnPoint = start.Transform }],
        };
        // One material object is handed to all the rings of this level, so treat it as shared when
        // changing a ring's look at run time.
        var ringMaterial = new Material("CheckpointRing", UiKit.Accent) { Emission = UiKit.Accent * 0.6f };
        // Counts only objectives that have a checkpoint, which keeps the ring names gapless. If
        // the second of three objectives has none, the rings are Checkpoint_1 and Checkpoint_2.
        int k = 0;
        foreach (var o in d.Objectives)
        {
            SceneObject? point = null;
            if (o.Checkpoint is { } p)
            {
                k++;
                // The tag has to match the one given to FlightViews.Attach in Build, which uses it
                // to find the rings to mark.
                point = new SceneObject("Checkpoint_" + k.ToString(CultureInfo.InvariantCulture), root) { Tag = "CheckPoint" };
                point.Transform.Position = p.ToVector();
                point.Add(new MeshRenderer { Mesh = Meshes.Torus(7f, 0.6f), Material = ringMaterial, CastsShadow = false });
                // A trigger reports contact without blocking the bike. Its radius equals that of
                // the ring, so it is a ball filling the hole and reaching 7 in front of and behind
                // it: the ring counts as touched slightly before the bike crosses its plane.
                point.Add(new SphereCollider { Radius = 7f, IsTrigger = true });
                point.Add(new CheckpointTrigger { Chime = SoundBank.CheckpointChime });
            }
            // Added for objectives without a checkpoint too, with a null FinishPoint, so the list
            // keeps the length and order of the design's objectives.
            data.Objectives.Add(new Objectives_Info { FinishPoint = point, Instruction = o.Instruction });
        }
        foreach (var t in d.Tiers)
        {
            // Each tier is a time range with its own list of rewards. Tiers keep the catalogue's
            // order, and nothing here checks the ranges for gaps or overlaps.
            var tier = new Reward_Data { MinTime = t.Min, MaxTime = t.Max };
            foreach (var r in t.Rewards) tier.RewardInfo.Add(new Reward_Info { RewardType = r.Type, RewardAmount = r.Amount });
            data.RewardLevels.Add(tier);
        }
        // Height is passed on so that the scenery can be set on the same surface the mesh and
        // collider were made from.
        Scenery.Place(root, d.Number, Height);
        if (d.Tutorial) BuildTutorial(root, hud);
        return data;
    }

    /// <summary>
    /// One entry is one page of the tutorial, and the array's length decides which page gets the
    /// closing button. The texts name keys and the counter's place on the screen, so they have to
    /// follow changes to the controls or to BuildHud.
    /// </summary>
    private static readonly string[] Lesson =
    [
        "Welcome, pilot! Your bike flies like a small plane and never stops moving forward.",
        "Steer with A and D or the arrow keys: the bike banks and turns. W climbs, S dives. Shift opens the throttle, Ctrl closes it.",
        "Fly through the glowing rings in order. The counter at the top right shows how many you have passed.",
    ];

    // The lesson sits on the HUD canvas, so the pause and outcome panels cover it.
    private static void BuildTutorial(SceneObject level, SceneObject hud)
    {
        // The tutorial is split over two trees: the component belongs to the level and so becomes
        // active with it, while its panel belongs to the HUD and starts hidden. Hiding the level
        // therefore does not hide the panel by itself.
        var holder = new SceneObject("Tutorial", level);
        var panel = new SceneObject("TutorialPanel", hud);
        panel.Add(UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(760, 170)));
        panel.Add(new UiImage { Color = UiKit.Card.WithAlpha(0.94f) });
        panel.SetActive(false);
        var tutorial = new GameTutorial { MsgPanel = panel };
        for (int i = 0; i < Lesson.Length; i++)
        {
            var msg = new SceneObject("Message_" + (i + 1).ToString(CultureInfo.InvariantCulture), panel);
            msg.Add(UiRect.Stretch());
            UiKit.Label(msg, "Text", Lesson[i], new Vector2(0, -22), new Vector2(700, 90), 24, UiKit.Text);
            // The button's lambda needs a copy of its own. A for loop has one i for all its
            // rounds, so capturing i would make each button pass its final value, 3. With the
            // copy, the first button passes 1, the index of the second message, and the last
            // passes 3, one past the last index.
            int count = i + 1;
            UiKit.Button(msg, "GotIt", i + 1 < Lesson.Length ? "GOT IT" : "LET'S FLY", new Vector2(0, 52), new Vector2(200, 46), true,
                () => tutorial.ShowInstruction(count));
            msg.SetActive(false);
            tutorial.Instruction.Add(msg);
        }
        // Attached after the loop, when the list of messages is complete.
        holder.Add(tutorial);
    }

    /// <summary>
    /// Builds the timer, ring counter, instruction line, level label and pause button, and leaves
    /// the ones that change during play in the controller. An anchor of (0, 0) is the top left
    /// corner and (1, 0) the top right, with offsets counted to the right and down.
    /// </summary>
    private static void BuildHud(SceneObject hud, VRN_GameController c)
    {
        var timer = new SceneObject("Timer", hud);
        timer.Add(UiRect.At(new Vector2(0f, 0f), new Vector2(24, 20), new Vector2(170, 64)));
        timer.Add(new UiImage { Color = UiKit.Night.WithAlpha(0.7f), CatchesClicks = false });
        var timerText = UiKit.Label(timer, "Timer_txt", "00:00", Vector2.Zero, new Vector2(170, 64), 40, UiKit.Text, bold: true);

        var counter = new SceneObject("Checkpoints", hud);
        // The 96 from the right edge leaves room for the pause button: its margin of 24, its width
        // of 56 and a gap of 16.
        counter.Add(UiRect.At(new Vector2(1f, 0f), new Vector2(-96, 20), new Vector2(170, 64)));
        counter.Add(new UiImage { Color = UiKit.Night.WithAlpha(0.7f), CatchesClicks = false });
        UiKit.Label(counter, "Caption", "RINGS", new Vector2(0, -18), new Vector2(160, 20), 15, UiKit.Muted, bold: true);
        c.checkpoint_collected_txt = UiKit.Label(counter, "checkpoint_collected_txt", "0/0", new Vector2(0, 9), new Vector2(160, 40), 34, UiKit.Accent, bold: true);

        var instruction = UiKit.Label(hud, "InstructionText", "", new Vector2(0, 30), new Vector2(700, 36), 24, UiKit.Text, top: true);
        // The level number is read from the game manager while the scene is built, so the current
        // level has to be set before then.
        c.LevelLabel = UiKit.Label(hud, "LevelLabel", "LEVEL " + Vrn_GameManager.Instance.CurrentLevel.ToString(CultureInfo.InvariantCulture),
            new Vector2(0, 66), new Vector2(300, 26), 18, UiKit.Accent, top: true, bold: true);

        var pause = new SceneObject("PauseButton", hud);
        pause.Add(UiRect.At(new Vector2(1f, 0f), new Vector2(-24, 20), new Vector2(56, 64)));
        pause.Add(new UiImage { Color = Color.White });
        // GamePlayKeys does not exist yet at this point, so the lambda looks it up at the click.
        // If it is not found, the click does nothing.
        pause.Add(new UiButton
        {
            OnClick = [() => c.Get<GamePlayKeys>()?.TogglePause()],
            Colors = new ColorBlock { Normal = UiKit.Night.WithAlpha(0.7f), Hover = UiKit.CardEdge, Pressed = UiKit.Night, Disabled = UiKit.Night.WithAlpha(0.3f) },
        });
        UiKit.Label(pause, "Icon", "II", Vector2.Zero, new Vector2(56, 64), 30, UiKit.Text, bold: true);

        // Game_Elements is not assigned anywhere in this class, so the controller has to come with
        // one. These three references are how it reaches the timer box and the texts.
        c.Game_Elements.Timer = timer;
        c.Game_Elements.Timer_txt = timerText;
        c.Game_Elements.InstructionText = instruction;
    }

    /// <summary>
    /// Builds the dialogs and the loading screen. Each Dialog call returns the card that takes the
    /// contents and gives out the whole dialog, and it is the dialog that is stored in
    /// Game_Elements. The card variable is reused, so each block must finish its card before the
    /// next begins.
    /// </summary>
    private static void BuildPanels(SceneObject canvas, VRN_GameController c)
    {
        var e = c.Game_Elements;
        var size = new Vector2(560, 420);

        // Leaving a won level by any of its buttons pays the level's achievement step once.
        var card = UiKit.Dialog(canvas, "LevelComplete", size, out var levelComplete, "LEVEL COMPLETE!", UiKit.Good);
        UiKit.Label(card, "Earned", "COINS EARNED", new Vector2(0, -70), new Vector2(400, 30), 20, UiKit.Muted, bold: true);
        c.LevelText = UiKit.Label(card, "LevelText", "0", new Vector2(0, -25), new Vector2(400, 64), 56, UiKit.Accent, bold: true);
        // UnlockAchievements stands before the action that leaves the level. Keep that order in
        // this dialog and the next, since the second action changes the scene.
        UiKit.Button(card, "Next", "NEXT LEVEL", new Vector2(0, 60), new Vector2(300, 56), true, c.UnlockAchievements, c.NextLevel);
        UiKit.Button(card, "Retry", "RETRY", new Vector2(-80, 140), new Vector2(150, 50), false, c.UnlockAchievements, c.RetryLevel);
        UiKit.Button(card, "Menu", "MENU", new Vector2(80, 140), new Vector2(150, 50), false, c.UnlockAchievements, c.MainMenu);
        e.LevelComplete = levelComplete;

        // The dialog for the end of the last level: there is no next button, and the coins go to
        // GameText instead of LevelText.
        card = UiKit.Dialog(canvas, "FinalComplete", size, out var finalComplete, "ALL LEVELS FLOWN!", UiKit.Accent);
        UiKit.Label(card, "Earned", "COINS EARNED", new Vector2(0, -70), new Vector2(400, 30), 20, UiKit.Muted, bold: true);
        c.GameText = UiKit.Label(card, "GameText", "0", new Vector2(0, -25), new Vector2(400, 64), 56, UiKit.Accent, bold: true);
        UiKit.Label(card, "Praise", "You are the best pilot in the valley.", new Vector2(0, 40), new Vector2(480, 30), 22, UiKit.Text);
        UiKit.Button(card, "Retry", "FLY AGAIN", new Vector2(-90, 140), new Vector2(170, 50), false, c.UnlockAchievements, c.RetryLevel);
        UiKit.Button(card, "Menu", "MENU", new Vector2(90, 140), new Vector2(170, 50), true, c.UnlockAchievements, c.MainMenu);
        e.FinalComplete = finalComplete;

        card = UiKit.Dialog(canvas, "LevelFailed", size, out var failed, "LEVEL FAILED", UiKit.Danger);
        // The icon and the reason line share this hidden parent, so one switch shows or hides
        // both. They are empty here, and the controller gets references to fill them from its
        // GameOver states.
        var reason = new SceneObject("ReasonObject", card);
        reason.Add(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(480, 140)));
        reason.SetActive(false);
        var logo = new SceneObject("GameOverLogo", reason);
        logo.Add(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0, -24), new Vector2(88, 88)));
        e.GameOverLogo = logo.Add(new UiImage { PreserveAspect = true, CatchesClicks = false });
        e.GameOverText = UiKit.Label(reason, "GameOverText", "", new Vector2(0, 48), new Vector2(480, 40), 30, UiKit.Text, bold: true);
        UiKit.Button(card, "Retry", "RETRY", new Vector2(-90, 140), new Vector2(170, 50), true, c.RetryLevel);
        UiKit.Button(card, "Menu", "MENU", new Vector2(90, 140), new Vector2(170, 50), false, c.MainMenu);
        e.LevelFailed = failed;
        e.ReasonObject = reason;

        card = UiKit.Dialog(canvas, "PauseMenu", new Vector2(460, 440), out var pause, "PAUSED", UiKit.Sky);
        UiKit.Button(card, "Resume", "RESUME", new Vector2(0, -60), new Vector2(300, 54), true, () => c.Get<GamePlayKeys>()?.TogglePause());
        UiKit.Button(card, "Retry", "RETRY", new Vector2(0, 10), new Vector2(300, 54), false, c.RetryLevel);
        UiKit.Button(card, "Help", "HOW TO FLY", new Vector2(0, 80), new Vector2(300, 54), false, () => c.Get<GamePlayKeys>()?.ShowHelp(true));
        // Leaving from the pause menu goes through AskExit and its question, while Retry above
        // restarts at once.
        UiKit.Button(card, "Menu", "MAIN MENU", new Vector2(0, 150), new Vector2(300, 54), false, () => c.Get<GamePlayKeys>()?.AskExit(true));
        e.PauseMenu = pause;

        card = UiKit.Dialog(canvas, "HelpScreen", new Vector2(680, 460), out var help, "HOW TO FLY", UiKit.Sky);
        // The keys are listed by hand, so a change to the controls has to be repeated here and in
        // Lesson.
        UiKit.Label(card, "Text",
            "A / D or \u2190 / \u2192   bank and turn\nW / S or \u2191 / \u2193   climb and dive\nShift / Ctrl / 1-9   full throttle / idle / in between\nC   chase or cockpit view\nEsc or P   pause\n\nThe throttle strip at the bottom left keeps what you set. Fly through the glowing rings in order before the clock runs out.",
            new Vector2(0, -10), new Vector2(600, 240), 22, UiKit.Text, TextAnchor.MiddleLeft);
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
        // The bar grows through FillAmount, from 0 for empty, while its rectangle stays stretched
        // over the whole box. LoadingBar receives this image to drive it.
        var fillImage = fill.Add(new UiImage { Color = UiKit.Accent, Fill = FillMethod.Horizontal, FillAmount = 0f });
        loading.Add(new LoadingBar { Fill = fillImage });
        e.LoadingScreen = loading;
    }

    /// <summary>
    /// Draws a loss icon pixel by pixel, so no image file is needed: a ring holding clock hands for
    /// index 0, a cross for 1 and a ground line for any other index.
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
                // Distance from the centre of the picture to the centre of the pixel. The half
                // makes it symmetrical: x = 0 gives -47.5 and x = 95 gives 47.5. Rows are taken to
                // run downward, so the upright clock hand has a negative dy.
                float dx = x - n / 2f + 0.5f, dy = y - n / 2f + 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                bool on = r < 44 && r > 36; // ring
                on |= index switch
                {
                    0 => (MathF.Abs(dx) < 3 && dy < 0 && dy > -28) || (MathF.Abs(dy) < 3 && dx > 0 && dx < 20), // clock hands
                    1 => MathF.Abs(MathF.Abs(dx) - MathF.Abs(dy)) < 4 && r < 26, // a cross
                    _ => dy > 8 && dy < 16 && MathF.Abs(dx) < 26, // the ground line
                };
                // Four bytes a pixel, row by row: x = 2, y = 1 starts at (96 + 2) * 4 = 392.
                int i = (y * n + x) * 4;
                // The colour is written even where the pixel is transparent, and only alpha
                // carries the shape. Smoothing at the edges then blends with the same colour and
                // not with black.
                px[i] = Color.ToByte(fg.R);
                px[i + 1] = Color.ToByte(fg.G);
                px[i + 2] = Color.ToByte(fg.B);
                px[i + 3] = on ? (byte)255 : (byte)0;
            }
        }
        return Sprite.Of(new Texture("Reason" + index.ToString(CultureInfo.InvariantCulture), n, n, px));
    }

    /// <summary>
    /// Makes a clip of exactly one second from a single tick, so that looping it gives one tick a
    /// second.
    /// </summary>
    private static AudioClip CountdownLoop()
    {
        var tick = SoundBank.CountdownTick;
        // One second is the sample rate times the channels, for example 44100 * 2 = 88200 values.
        // A new array is zero, so whatever the tick does not cover is silence.
        var samples = new float[tick.SampleRate * tick.Channels];
        // The shorter length limits the copy: a tick longer than a second is cut off, and a
        // shorter one leaves the silence after it.
        Array.Copy(tick.Samples, samples, Math.Min(tick.Samples.Length, samples.Length));
        return new AudioClip("CountdownLoop", samples, tick.SampleRate, tick.Channels);
    }
}
