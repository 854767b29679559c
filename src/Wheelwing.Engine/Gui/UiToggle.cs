using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Gui;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/> and calls the listeners with the new value.</summary>
public sealed class UiToggle : UiSelectable
{
    private bool _isOn;

    private Listeners<Action<bool>>? _onValueChanged;

    /// <summary>Called with the new state when it changes. A copy from a template has its own list.</summary>
    public List<Action<bool>> OnValueChanged
    {
        get => Listeners<Action<bool>>.Own(ref _onValueChanged, this);
        set => _onValueChanged = new Listeners<Action<bool>>(this, value ?? []);
    }

    /// <summary>Shown only while on (a check mark object); when null the toggle paints its own box and mark.</summary>
    public SceneObject? Checkmark;

    public Color BoxColor = new(0.1f, 0.12f, 0.16f, 0.9f);

    public Color MarkColor = new(0.35f, 0.85f, 0.4f);

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn) return;
            _isOn = value;
            Checkmark?.SetActive(value);
            Raise(OnValueChanged, value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Checkmark?.SetActive(value);
    }

    protected override void OnCreated() => Checkmark?.SetActive(_isOn);

    internal override void PointerUp(Vector2 p, Rect rect, bool inside)
    {
        if (inside && Interactable) IsOn = !IsOn;
    }

    internal override void Paint(UiPaint paint, Rect rect)
    {
        if (Checkmark is not null) return;
        var tint = Tint;
        float s = MathF.Min(rect.Width, rect.Height);
        var box = new Rect(rect.X, rect.Y + (rect.Height - s) * 0.5f, s, s);
        paint.Commands.Add(new DrawCommand { Kind = DrawKind.FillRect, Rect = box, Color = BoxColor * tint, Matrix = Matrix3x2.Identity, Uv = new Rect(0, 0, 1, 1) });
        if (_isOn)
            paint.Commands.Add(new DrawCommand { Kind = DrawKind.FillRect, Rect = box.Inset(s * 0.2f), Color = MarkColor * tint, Matrix = Matrix3x2.Identity, Uv = new Rect(0, 0, 1, 1) });
    }
}
