namespace Wheelwing.Desktop.Input;

/// <summary>
/// Decides, for one mouse button, when a click the window system delivered too quickly for raylib's polled state is
/// to be replayed. Fed once a frame with what raylib showed and with the X server's press and release counts since
/// the last frame. A click is replayed (one frame pressed, released the next) a frame after its release arrived, if
/// raylib showed nothing of it from its press on, so a click raylib reports late is never counted twice.
/// </summary>
public sealed class ShortClicks
{
    private bool _held;
    private bool _seen;
    private bool _due;

    /// <summary>One frame: returns true when a click is to be replayed in this frame.</summary>
    public bool Frame(bool raylibSaw, int rawPresses, int rawReleases, bool pointerInWindow)
    {
        bool replay = false;
        if (_due)
        {
            _due = false;
            replay = !raylibSaw && !_seen;
        }
        if (rawPresses > 0)
        {
            _held = pointerInWindow;
            _seen = raylibSaw;
        }
        else if (_held && raylibSaw) _seen = true;
        if (rawReleases > 0 && _held)
        {
            _held = false;
            _due = !_seen && !raylibSaw;
        }
        return replay;
    }
}
