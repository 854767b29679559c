/*
 * Connects LocalGamesService to the running engine; the service makes this component through its
 * ServiceObject when it queues an answer or opens a screen. Each frame OnFrame hands out the
 * answers that are due, then looks for a closing press. At the end of the GUI pass OverlayPainter
 * calls Draw, which rebuilds the row texts only when ScreenVersion has moved. GamesServiceLayout
 * computes the rectangles, so drawing and click testing agree.
 */
using System.Globalization;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Packages.Common;
using Wheelwing.Packages.Input;
using Wheelwing.Engine.Math;

namespace Wheelwing.Packages.GamesService;

/// <summary>
/// Delivers the games service's answers on the main thread and draws its leaderboard and
/// achievements screens over any scene (at the end of the GUI pass). The screens close with their
/// button or the back binding (Escape, the gamepad's B), read from the real device while the game's input is shielded.
/// </summary>
public sealed class GamesServiceOverlay : Behaviour, IFrame
{
    private readonly LocalGamesService _service;
    private readonly List<(string Left, string Right, bool Lit)> _rows = [];
    private Action? _draw;
    /// <summary>
    /// The engine whose painter holds our entry, kept so that OnDisabled removes it there even if
    /// another engine is current by then.
    /// </summary>
    private Runtime? _hooked;
    /// <summary>
    /// ScreenVersion is at least 1 once a screen has opened, so -1 makes the first draw build the
    /// rows.
    /// </summary>
    private int _builtFor = -1;
    private string _title = "";
    private string _who = "";

    internal GamesServiceOverlay(LocalGamesService service) => _service = service;

    protected override void OnEnabled()
    {
        // Remove finds the entry by comparing delegates, so the one given to Add is kept.
        _draw ??= Draw;
        _hooked = Runtime.Current;
        OverlayPainter.Add(_hooked, OverlayLayer.Screen, _draw);
    }

    protected override void OnDisabled()
    {
        if (_hooked is not null) OverlayPainter.Remove(_hooked, _draw!);
        _hooked = null;
    }

    public void OnFrame()
    {
        // Comes before the screen check because sign-in and report answers also fall due with no
        // screen open.
        _service.DeliverAnswers();
        if (_service.Screen == GamesScreen.None) return;
        var input = InputShield.RealDevice(Runtime.Current);
        if (Bindings.WasPressed(InputAction.Back, input) || (input.WasPressed(MouseButton.Left) && GamesServiceLayout.CloseButton(Runtime.Current).Contains(input.MousePosition)))
            _service.CloseScreen();
    }

    private void Draw()
    {
        if (_service.Screen == GamesScreen.None) return;
        if (_builtFor != _service.ScreenVersion) BuildRows();
        var rt = Runtime.Current;
        Gui.FillRect(new Rect(0, 0, rt.ScreenWidth, rt.ScreenHeight), OverlayStyles.Shade);
        var p = OverlayStyles.ToRect(GamesServiceLayout.Panel(rt));
        Gui.FillRect(p, OverlayStyles.Panel);
        Gui.FillRect(new Rect(p.X, p.Y, p.Width, 4), OverlayStyles.Accent);
        Gui.Label(new Rect(p.X, p.Y + 12, p.Width, 44), _title, OverlayStyles.Title);
        Gui.Label(new Rect(p.X + 24, p.Y + 56, p.Width - 48, 24), _who, OverlayStyles.Small);

        float y = p.Y + 92;
        // The 180 pixels are 92 above the rows and 88 kept below for the close button. Ten rows in
        // a 600-pixel panel would get 42 each and are capped at 38; in a 440-pixel panel they
        // shrink to 26. Max avoids dividing by zero.
        float rowH = System.MathF.Min(38, (p.Height - 180) / System.Math.Max(1, _rows.Count));
        for (int i = 0; i < _rows.Count; i++)
        {
            var (left, right, lit) = _rows[i];
            var r = new Rect(p.X + 24, y, p.Width - 48, rowH - 4);
            Gui.FillRect(r, lit ? new Color(0.2f, 0.3f, 0.2f, 0.9f) : new Color(1f, 1f, 1f, 0.05f));
            Gui.Color = lit ? Color.White : new Color(0.7f, 0.72f, 0.78f);
            Gui.Label(new Rect(r.X + 10, r.Y, r.Width * 0.65f, r.Height), left, OverlayStyles.Row);
            Gui.Label(new Rect(r.X + r.Width * 0.5f, r.Y, r.Width * 0.5f - 10, r.Height), right, OverlayStyles.RowRight);
            // The tint is shared GUI state, so it is put back before anything else is drawn.
            Gui.Color = Color.White;
            y += rowH;
        }
        if (_rows.Count == 0)
            Gui.Label(new Rect(p.X, y, p.Width, 40), "No scores yet", OverlayStyles.Centered);

        var close = OverlayStyles.ToRect(GamesServiceLayout.CloseButton(rt));
        Gui.FillRect(close, OverlayStyles.ButtonFill);
        Gui.Label(close, "Close", OverlayStyles.Centered);
    }

    // The rows' texts are made once per opening, not every frame.
    private void BuildRows()
    {
        _builtFor = _service.ScreenVersion;
        _rows.Clear();
        _who = _service.Player is { } name ? "Signed in as " + name : "Not signed in";
        var inv = CultureInfo.InvariantCulture;
        if (_service.Screen == GamesScreen.Leaderboard)
        {
            // ShowLeaderboardUI reads the scores of this same first board, so title and rows
            // match.
            var board = _service.Catalogue.Leaderboards.Count > 0 ? _service.Catalogue.Leaderboards[0].Title : "Leaderboard";
            _title = "Leaderboard: " + board;
            int rank = 1;
            foreach (var s in _service.LeaderboardOnShow)
            {
                // Rows arrive best first, so rank is just position: two equal scores get 1 and 2,
                // and only the first row is lit.
                _rows.Add((rank.ToString(inv) + ".  " + s.Player + "   " + s.ReportedUtc.ToString("yyyy-MM-dd HH:mm", inv), s.Score.ToString("N0", inv), rank == 1));
                rank++;
            }
        }
        else
        {
            _title = "Achievements";
            foreach (var a in _service.AchievementsOnShow)
            {
                string right = a.UnlockedUtc is { } d ? "Unlocked " + d.ToString("yyyy-MM-dd", inv) : "Locked";
                _rows.Add((a.Info.Title + "  -  " + a.Info.Description, right, a.UnlockedUtc is not null));
            }
        }
    }
}

/// <summary>Where the games service's screens put their pieces, in window pixels.</summary>
public static class GamesServiceLayout
{
    /// <summary>
    /// Centred, with at least 20 pixels free on each side: a 1280 by 720 window gives 760 by 600 at
    /// (260, 60).
    /// </summary>
    public static PixelRect Panel(Runtime rt)
    {
        float w = System.MathF.Min(760, rt.ScreenWidth - 40), h = System.MathF.Min(600, rt.ScreenHeight - 40);
        return new((rt.ScreenWidth - w) / 2, (rt.ScreenHeight - h) / 2, w, h);
    }

    /// <summary>
    /// Derived from Panel, so it moves with it: in a 1280 by 720 window it starts at (560, 596), 20
    /// pixels clear of the panel's bottom edge.
    /// </summary>
    public static PixelRect CloseButton(Runtime rt)
    {
        var p = Panel(rt);
        return new(p.X + p.Width / 2 - 80, p.Y + p.Height - 64, 160, 44);
    }
}
