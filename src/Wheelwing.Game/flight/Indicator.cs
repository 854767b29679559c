using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;

namespace KorvaneKit;

/// <summary>
/// The player aircraft's target indicator: a crosshair at the screen centre (the outside or the cockpit one,
/// by the view) and a marker over every tagged target ahead of the aircraft and within range.
/// </summary>
public class Indicator : Behaviour, IFrame, IGuiPass
{
    /// <summary>Tags of the objects to mark; entry i is drawn with <see cref="NavTexture"/> entry i.</summary>
    public string[] TargetTag = [];

    public Texture?[] NavTexture = [];

    /// <summary>Crosshair of the outside view.</summary>
    public Texture? Crosshair;

    /// <summary>Crosshair of the cockpit view.</summary>
    public Texture? Crosshair_in;

    public Vector2 CrosshairOffset;

    public Vector2 CrosshairOffset_in;

    /// <summary>Targets are marked closer than this, in world units.</summary>
    public float DistanceSee = 800f;

    public float Alpha = 0.7f;

    /// <summary>The aircraft's cockpit cameras; when left empty, filled at creation from the cameras on the aircraft.</summary>
    public Camera?[] CockpitCamera = [];

    /// <summary>The entry of <see cref="CockpitCamera"/> that stands for the cockpit view.</summary>
    public int PrimaryCameraIndex;

    public bool Show = true;

    /// <summary>The current view, worked out every frame.</summary>
    public NavMode Mode = NavMode.Third;

    /// <summary>The flight model on the same object, looked up at creation.</summary>
    public FlightSystem? flight;

    /// <summary>The camera targets are projected through.</summary>
    public Camera? CurrentCamera;

    // Targets are looked up by tag on every pass; only the list's storage is kept.
    private readonly List<SceneObject> _found = [];
    private bool _reportedMissingTexture;

    protected override void OnCreated()
    {
        if (CockpitCamera.Length == 0)
        {
            var cams = new List<Camera>();
            Owner.GetAllInChildren(cams);
            if (cams.Count > 0) CockpitCamera = [.. cams];
        }
        flight = Get<FlightSystem>();
    }

    public void OnFrame()
    {
        // The view is drawn by the camera that renders: one switched off by a view change draws nothing any more.
        if (CurrentCamera is not { IsActiveAndEnabled: true }) CurrentCamera = Camera.Main ?? Camera.Current ?? CurrentCamera;
        if (Camera.Current is { } rendering && rendering != CurrentCamera) CurrentCamera = rendering;
        Mode = NavMode.Third;
        for (int i = 0; i < CockpitCamera.Length; i++)
            if (i == PrimaryCameraIndex && CockpitCamera[i] is { IsDestroyed: false, IsActiveAndEnabled: true })
                Mode = NavMode.Cockpit;
    }

    public void OnGui()
    {
        if (!Show || Covered) return;
        // The GUI colour is shared by everything drawn after this in the pass: leave it as found.
        var saved = Gui.Color;
        Draw();
        Gui.Color = saved;
    }

    /// <summary>
    /// While the game is frozen (a pause or end panel of a level) or the combat HUD shows its pause or game-over
    /// screen, the sight and markers would draw over the panel: nothing is drawn then.
    /// </summary>
    public static bool Covered =>
        Wheelwing.Engine.Timing.Clock.Scale == 0f || KorvaneGame.gameUI is { IsDestroyed: false, Mode: not 0 };

    /// <summary>The crosshair of the current view and the markers.</summary>
    protected virtual void Draw()
    {
        Gui.Color = new Color(1f, 1f, 1f, Alpha);
        Texture? cross;
        Vector2 offset;
        switch (Mode)
        {
            case NavMode.Third: cross = Crosshair; offset = CrosshairOffset; break;
            case NavMode.Cockpit: cross = Crosshair_in; offset = CrosshairOffset_in; break;
            default: return;
        }
        DrawCentred(cross, offset);
        DrawNavEnemy();
    }

    /// <summary>Draws a texture at its own size, centred on the screen (integer halves) and moved by an offset.</summary>
    protected void DrawCentred(Texture? texture, Vector2 offset)
    {
        if (texture is null) return;
        int w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        Gui.DrawTexture(w / 2 - texture.Width / 2 + offset.X, h / 2 - texture.Height / 2 + offset.Y, texture);
    }

    /// <summary>Marks every tagged target within about 45 degrees of the nose and closer than <see cref="DistanceSee"/>.</summary>
    public void DrawNavEnemy()
    {
        var t = Transform;
        Vector3 p = t.Position, f = t.Forward;
        for (int i = 0; i < TargetTag.Length; i++)
        {
            _found.Clear();
            SceneObject.FindAllWithTag(TargetTag[i], _found);
            for (int k = 0; k < _found.Count; k++)
            {
                var target = _found[k];
                if (target.IsDestroyed) continue;
                Vector3 to = target.Transform.Position - p;
                float dist = to.Length();
                if (dist <= 0f) continue;
                if (Vector3.Dot(to / dist, f) < 0.7f) continue;
                if (dist >= DistanceSee) continue;
                DrawTargetLockon(target.Transform, i);
            }
        }
        _found.Clear();
    }

    /// <summary>Draws marker texture <paramref name="type"/> centred on a target, as the current camera sees it.</summary>
    public void DrawTargetLockon(Transform aimtarget, int type)
    {
        var cam = CurrentCamera;
        if (cam is null || cam.IsDestroyed) return;
        var ct = cam.Transform;
        Vector3 to = aimtarget.Position - ct.Position;
        float len = to.Length();
        // Only within 60 degrees of the camera's axis: nothing behind the camera is projected.
        if (len <= 0f || Vector3.Dot(to / len, ct.Forward) <= 0.5f) return;
        if ((uint)type >= (uint)NavTexture.Length || NavTexture[type] is not { } marker)
        {
            if (!_reportedMissingTexture)
            {
                _reportedMissingTexture = true;
                Log.Error($"Indicator on {Owner.Name}: no marker texture for tag {type}; those targets are not marked.");
            }
            return;
        }
        var sp = cam.WorldToScreen(aimtarget.Position);
        Gui.DrawTexture(sp.X - marker.Width / 2f, Runtime.ScreenHeight - sp.Y - marker.Height / 2f, marker);
    }
}
