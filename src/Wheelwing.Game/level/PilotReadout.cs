using System.Globalization;
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;
using Wheelwing.Engine.Math;

namespace Wheelwing.Game.Level;

/// <summary>
/// The pilot's read-out on the flying bike, in the chase and the cockpit view alike: speed in km/h and height above the
/// ground below in metres, in a small box at the bottom right, clear of the throttle strip, the controls strip and the
/// ring pointer's edge arrows.
/// </summary>
public sealed class PilotReadout : Behaviour, IPhysicsStep, IGuiPass
{
    public bool Hidden;

    /// <summary>Heights are read this far down; past it the read-out says so instead of a number.</summary>
    public const float MaxHeight = 2000f;

    /// <summary>The box's size and its gap to the screen's bottom and right edges, in 1280x720 pixels.</summary>
    public static readonly Vector2 Size = new(264f, 56f);
    public const float Margin = 8f;

    private const int MaxKmh = 999;
    // Made once, while a scene loads: play makes no strings.
    private static string[]? _kmh, _metres;
    private const string Far = "> 2000 m";
    // From the body's centre to the bottom of its box (the flying bike's box: 1.1 m tall, centred 0.1 m up).
    private const float BellyDrop = 0.45f;

    private RigidBody? _body;
    private readonly GuiStyle _caption = new() { Alignment = TextAnchor.MiddleLeft, FontSize = 13, Bold = true };
    private readonly GuiStyle _value = new() { Alignment = TextAnchor.MiddleLeft, FontSize = 25, Bold = true };

    /// <summary>Read once a physics step, where the bike moves: the same at any frame rate.</summary>
    public float SpeedKmh { get; private set; }

    /// <summary>Metres from the bike's belly to what lies below it; negative when nothing lies within <see cref="MaxHeight"/>.</summary>
    public float Height { get; private set; } = -1f;

    /// <summary>The texts of the last GUI pass (empty when nothing was drawn).</summary>
    public string ShownSpeed { get; private set; } = "";
    public string ShownHeight { get; private set; } = "";

    /// <summary>Where the box was drawn in the last GUI pass.</summary>
    public Rect ShownAt { get; private set; }

    protected override void OnCreated() => MakeTexts();

    /// <summary>Makes the read-out's texts if they are not made yet (a few hundred kilobytes: a scene calls it while it loads).</summary>
    public static void MakeTexts()
    {
        if (_kmh is not null) return;
        var inv = CultureInfo.InvariantCulture;
        _kmh = new string[MaxKmh + 1];
        for (int i = 0; i < _kmh.Length; i++) _kmh[i] = i.ToString(inv) + " km/h";
        _metres = new string[(int)MaxHeight + 1];
        for (int i = 0; i < _metres.Length; i++) _metres[i] = i.ToString(inv) + " m";
    }

    protected override void OnEnabled()
    {
        _body = Get<RigidBody>();
        Sample();
    }

    public void OnPhysicsStep() => Sample();

    private void Sample()
    {
        SpeedKmh = (_body?.Velocity.Length() ?? 0f) * 3.6f;
        var p = Transform.Position;
        // The ray starts inside the bike's own box, which a ray cast does not hit from within. Over a lake the height
        // counts to its water (a "Ground" zone, which loses a flight that dips in), not to the bed far below.
        var physics = Runtime.Physics;
        float reach = MaxHeight + BellyDrop;
        bool found = physics.Raycast(p, -Vector3.UnitY, reach, out var hit, ignoreTriggers: false)
            && (!hit.Collider.IsTrigger || hit.Object.Tag == SwitchPlayers.GroundTag);
        if (!found) found = physics.Raycast(p, -Vector3.UnitY, reach, out hit);
        Height = found ? MathF.Max(0f, hit.Distance - BellyDrop) : -1f;
    }

    public void OnGui()
    {
        ShownSpeed = ShownHeight = "";
        // Under the pause, settings and outcome panels (a frozen game) nothing is drawn over them.
        if (Hidden || Clock.Scale == 0f || Engine.Input.Screen.Width <= 0) return;
        float w = Engine.Input.Screen.Width, h = Engine.Input.Screen.Height, k = MathF.Min(w / 1280f, h / 720f);
        var box = new Rect(w - (Size.X + Margin) * k, h - (Size.Y + Margin) * k, Size.X * k, Size.Y * k);
        Gui.FillRect(box, new Color(0.05f, 0.1f, 0.17f, 0.7f));
        string speed = _kmh![Math.Clamp((int)(SpeedKmh + 0.5f), 0, MaxKmh)];
        string height = Height < 0f ? Far : _metres![Math.Clamp((int)(Height + 0.5f), 0, (int)MaxHeight)];
        _caption.FontSize = (int)(13f * k);
        _value.FontSize = (int)(25f * k);
        _caption.Normal.TextColor = new Color(0.66f, 0.72f, 0.8f, 1f);
        _value.Normal.TextColor = new Color(0.96f, 0.95f, 0.91f, 1f);
        float half = box.Width * 0.5f, pad = 12f * k;
        Gui.Label(new Rect(box.X + pad, box.Y + 4f * k, half - pad, 16f * k), "SPEED", _caption);
        Gui.Label(new Rect(box.X + pad, box.Y + 20f * k, half - pad, 32f * k), speed, _value);
        Gui.Label(new Rect(box.X + half + pad, box.Y + 4f * k, half - pad, 16f * k), "HEIGHT", _caption);
        // Low over the ground the height turns the warning colour.
        if (Height >= 0f && Height < LowHeight) _value.Normal.TextColor = new Color(1f, 0.71f, 0.15f, 1f);
        Gui.Label(new Rect(box.X + half + pad, box.Y + 20f * k, half - pad, 32f * k), height, _value);
        ShownSpeed = speed;
        ShownHeight = height;
        ShownAt = box;
    }

    /// <summary>Below this height (metres) the height shows in the warning colour.</summary>
    public const float LowHeight = 10f;
}
