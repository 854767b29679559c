using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Screens;
using Wheelwing.Game.Core;
using Wheelwing.Game.Courses;

namespace Wheelwing.Game.Level;

/// <summary>
/// Watching a replay: a free chase camera around the bike (arrows or a held mouse button turn it, the wheel or Page
/// Up and Page Down bring it nearer or farther), Space plays and pauses, Home (or R) goes back to the start and
/// Escape leaves. The keys are read from the real device behind the replay.
/// </summary>
public sealed class ReplayViewer : Behaviour, ILateFrame
{
    public const string Keys = "SPACE play / pause     HOME rewind     ARROWS or MOUSE camera     WHEEL zoom     ESC leave";

    public ReplayPlayback? Playback;
    public VRN_GameController? Controller;
    public SwitchPlayers? Switch;
    public SceneObject? BikeCam;
    public SceneObject? FlyCam;
    public Camera? Lens;
    public UiText? State;

    /// <summary>Quit the game a few seconds after the end (a replay played from the command line).</summary>
    public bool QuitAtEnd;

    private float _yaw;
    private float _pitch = 14f;
    private float _distance = 14f;
    private bool _aimed;
    private float _afterEnd;
    private string _length = "";
    private int _shown = -1;

    public static ReplayViewer Build(SceneObject hud, VRN_GameController controller, ReplayPlayback playback, RidingRig rig)
    {
        var camObj = new SceneObject(StateHash.ViewerCameraName) { Tag = Camera.MainCameraTag };
        var lens = camObj.Add(new Camera { FieldOfView = 60f, NearClip = 0.3f, FarClip = 1500f, Depth = 10f });
        var bar = new SceneObject(StateHash.ViewerBarName, hud);
        bar.Add(UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -118), new Vector2(980, 72)));
        bar.Add(new UiImage { Color = UiKit.Night.WithAlpha(0.78f), CatchesClicks = false });
        var state = UiKit.Label(bar, "State", "REPLAY", new Vector2(0, -14), new Vector2(940, 30), 24, UiKit.Accent, bold: true);
        UiKit.Label(bar, "Keys", Keys, new Vector2(0, 18), new Vector2(940, 24), 16, UiKit.Muted, bold: true);
        var v = camObj.Add(new ReplayViewer
        {
            Playback = playback,
            Controller = controller,
            Switch = rig.Switch,
            BikeCam = rig.BikeCam,
            FlyCam = rig.FlyingBikeCam,
            Lens = lens,
            State = state,
            QuitAtEnd = Vrn_GameManager.Instance.ReplayQuitsAtEnd,
        });
        return v;
    }

    protected override void OnFirstFrame()
    {
        var t = Playback?.Tape;
        if (t is not null) _length = MedalTimes.Clock(t.TimeMs);
    }

    public void OnLateFrame()
    {
        if (Playback is not { } p) return;
        var keys = p.Inner;
        // The game's own cameras give way to the free one.
        if (BikeCam?.Get<Camera>() is { Enabled: true } a) a.Enabled = false;
        if (FlyCam?.Get<Camera>() is { Enabled: true } b) b.Enabled = false;
        if (keys.WasPressed(Key.Space)) p.Paused = !p.Paused;
        if (keys.WasPressed(Key.Home) || keys.WasPressed(Key.R))
        {
            Rewind(p.Tape);
            return;
        }
        if (keys.WasPressed(Key.Escape) || keys.WasPressed(Key.Backspace))
        {
            Runtime.LoadScene(nameof(Scenes.LevelSelection));
            return;
        }
        if (p.Finished && !p.Paused) p.Paused = true;
        Steer(keys, Clock.UnscaledDelta);
        Follow();
        // The line is written again only when what it says changes.
        int tenths = Controller is { } c ? c.RunMilliseconds / 100 : 0;
        int shown = tenths * 4 + (p.Finished ? 2 : 0) + (p.Paused ? 1 : 0);
        if (State is { } s && shown != _shown)
        {
            _shown = shown;
            s.Text = p.Finished ? "END OF REPLAY   " + p.Tape.Outcome + "   HOME watches it again"
                : (p.Paused ? "PAUSED   " : "REPLAY   ") + MedalTimes.Clock(tenths * 100) + " / " + _length;
        }
        if (p.Finished && QuitAtEnd)
        {
            _afterEnd += Clock.UnscaledDelta;
            if (_afterEnd > 3f) App.Quit();
        }
    }

    private void Rewind(RunTape tape)
    {
        var gm = Vrn_GameManager.Instance;
        gm.PendingReplay = tape;
        gm.PendingViewer = true;
        Runtime.LoadScene(nameof(Scenes.MainLevels));
    }

    private void Steer(IInputDevice keys, float dt)
    {
        float turn = 90f * dt;
        if (keys.IsDown(Key.Left)) _yaw -= turn;
        if (keys.IsDown(Key.Right)) _yaw += turn;
        if (keys.IsDown(Key.Up)) _pitch += turn * 0.6f;
        if (keys.IsDown(Key.Down)) _pitch -= turn * 0.6f;
        if (keys.IsDown(MouseButton.Left) || keys.IsDown(MouseButton.Right))
        {
            _yaw += keys.MouseDelta.X * 0.3f;
            _pitch += keys.MouseDelta.Y * 0.3f;
        }
        float zoom = -keys.MouseWheel * 2f + ((keys.IsDown(Key.PageDown) ? 1f : 0f) - (keys.IsDown(Key.PageUp) ? 1f : 0f)) * 20f * dt;
        _distance = Mathx.Clamp(_distance + zoom, 4f, 80f);
        _pitch = Mathx.Clamp(_pitch, -10f, 80f);
    }

    private void Follow()
    {
        var target = Switch?.flyingBike is { ActiveInHierarchy: true } f ? f : Switch?.bike;
        if (target is null) return;
        var t = target.Transform;
        if (!_aimed)
        {
            // The first view is behind the bike, as the chase camera sees it.
            var fwd = t.Forward;
            _yaw = MathF.Atan2(fwd.X, fwd.Z) * Mathx.Rad2Deg;
            _aimed = true;
        }
        var look = t.Position + new Vector3(0f, 1.2f, 0f);
        var rot = Mathx.Euler(_pitch, _yaw, 0f);
        var eye = look - Vector3.Transform(Vector3.UnitZ, rot) * _distance;
        Transform.SetPositionAndRotation(eye, rot);
    }
}
