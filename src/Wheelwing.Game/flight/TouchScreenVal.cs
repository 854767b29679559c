using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Packages.TouchInput;

namespace KorvaneKit;

/// <summary>A touch area that remembers where it was last touched (the throttle strip) and reports drags across it.</summary>
public sealed class TouchScreenVal
{
    public Rect AreaTouch;
    public Vector2 controllerPositionTemp;
    public Vector2 controllerPositionNext;
    public Vector2 slideVal;

    public TouchScreenVal(Rect areaTouch)
    {
        AreaTouch = areaTouch;
        slideVal = new Vector2(areaTouch.X, areaTouch.Y);
    }

    /// <summary>Takes this frame's touches in the area; returns the drag since the anchor (which eases after it with <paramref name="fixdrag"/>).</summary>
    public Vector2 OnDragDirection(bool fixdrag)
    {
        var result = Vector2.Zero;
        var r = AreaTouch;
        float h = Screen.Height;
        int n = TouchInput.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = TouchInput.GetTouch(i);
            var p = t.Position;
            if (!(p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height)) continue;
            slideVal = new Vector2((p.X - r.X) / (r.X + r.Width), (p.Y - r.Y) / (r.Y + r.Height));
            var q = new Vector2(p.X, h - p.Y);
            if (t.Phase == TouchPhase.Began)
            {
                controllerPositionTemp = q;
                controllerPositionNext = q;
            }
            else
            {
                controllerPositionNext = q;
                result = q - controllerPositionTemp;
                if (fixdrag) controllerPositionTemp = Mathx.Lerp(controllerPositionTemp, q, 0.5f);
            }
        }
        return result;
    }
}
