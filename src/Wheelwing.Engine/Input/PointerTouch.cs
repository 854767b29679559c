using System.Numerics;

namespace Wheelwing.Engine.Input;

/// <summary>
/// One touch made from a pointer held down, as a phone would report it: began on the frame of the press, moved while it
/// moves, stationary while it rests, ended on the frame of the release, then none. Positions have the origin at the
/// bottom-left of the screen.
/// </summary>
public sealed class PointerTouch
{
    private bool _active;
    private bool _endedShown;
    private Vector2 _last;

    /// <summary>The touch this frame, if any.</summary>
    public Touch? Current { get; private set; }

    /// <summary>Call once a frame with the pointer (origin top-left) and whether its button is held.</summary>
    public void Update(bool held, Vector2 pointerTopLeft, float screenHeight)
    {
        var p = new Vector2(pointerTopLeft.X, screenHeight - pointerTopLeft.Y);
        if (held)
        {
            if (!_active)
            {
                _active = true;
                _last = p;
                Current = new Touch(0, p, Vector2.Zero, TouchPhase.Began);
                return;
            }
            var d = p - _last;
            _last = p;
            Current = new Touch(0, p, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            _endedShown = false;
            return;
        }
        if (_active)
        {
            _active = false;
            _endedShown = true;
            Current = new Touch(0, p, p - _last, TouchPhase.Ended);
            _last = p;
            return;
        }
        if (_endedShown) _endedShown = false;
        Current = null;
    }
}
