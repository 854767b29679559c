using System.Globalization;
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace KorvaneKit;

/// <summary>The cockpit form of the indicator: a green crosshair, the markers, a horizon line and pitch ladder that turn with the roll, and the speed.</summary>
public sealed class ModernIndicator : Indicator
{
    /// <summary>The horizon line.</summary>
    public Texture? HlineTexture;

    /// <summary>The pitch-ladder strip; its wrap mode must repeat.</summary>
    public Texture? HlineStepTexture;

    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    private GuiStyle? _speedStyle;
    private GuiStyle? _styleOf;
    private RigidBody? _body;
    private float _shownSpeed = float.NaN;
    // The speed is formatted into this buffer: it changes nearly every frame.
    private readonly char[] _speedText = new char[32];
    private int _speedLength;

    /// <summary>In the cockpit only: the sight, the markers, the horizon and ladder turned with the roll, and the speed.</summary>
    protected override void Draw()
    {
        Gui.Color = Green;
        if (Mode != NavMode.Cockpit) return;
        DrawCentred(Crosshair_in, CrosshairOffset);
        DrawNavEnemy();

        int w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        var saved = Gui.Matrix;
        Gui.RotateAbout(new Vector2(w / 2f, h / 2f), Transform.EulerAngles.Z);
        DrawCentred(HlineTexture, Vector2.Zero);
        if (HlineStepTexture is { } ladder)
        {
            float height = Transform.Position.Y;
            Gui.DrawTextureWithTexCoords(new Rect(w / 2 - ladder.Width / 2, h / 2 - 200, ladder.Width, 400), ladder,
                new Rect(1f, height * 0.01f, 1f, 5f));
        }
        Gui.Matrix = saved;

        // The label keeps the skin's look but its own upper-left placement, so other labels keep theirs.
        var label = Gui.Skin.Label;
        if (_speedStyle is null || !ReferenceEquals(_styleOf, label) || _speedStyle.FontSize != label.FontSize)
        {
            _styleOf = label;
            _speedStyle = label.Clone();
            _speedStyle.Alignment = TextAnchor.UpperLeft;
        }
        // The speed is the flight model's body's; without one there is no label.
        _body ??= flight?.Get<RigidBody>();
        if (_body is null) return;
        float speed = _body.Velocity.Length();
        // A new text only when the shown value changes.
        if (speed != _shownSpeed)
        {
            _shownSpeed = speed;
            if (!speed.TryFormat(_speedText, out _speedLength, "G7", CultureInfo.InvariantCulture)) _speedLength = 0;
        }
        Gui.Label(new Rect(w / 2 - 170, h / 2 - 150, 400, 30), _speedText.AsSpan(0, _speedLength), _speedStyle);
    }
}
