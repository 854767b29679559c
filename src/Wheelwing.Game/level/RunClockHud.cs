using System.Globalization;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Courses;

namespace Wheelwing.Game.Level;

/// <summary>
/// The HUD's run clock (the time taken so far, to the tenth) and the split line shown for two seconds at every
/// objective: green when ahead of the best run, red when behind.
/// </summary>
public sealed class RunClockHud : Behaviour, IFrame
{
    public const float SplitSeconds = 2f;

    public VRN_GameController? Controller;
    public UiText? ClockText;
    public SceneObject? SplitLine;
    public UiText? SplitText;
    public Color Ahead = Color.FromHex(0x76B041);
    public Color Behind = Color.FromHex(0xE4572E);
    public Color Even = Color.FromHex(0xF4F1E8);

    /// <summary>Clock texts made ahead, in tenths of a second (ten minutes), so play makes no strings.</summary>
    private const int MadeTenths = 6000;

    private string[] _texts = [];
    private int _shown = -1;
    private float _splitLeft;

    protected override void OnFirstFrame()
    {
        _texts = new string[MadeTenths + 1];
        for (int i = 0; i < _texts.Length; i++) _texts[i] = Tenths(i);
        SplitLine?.SetActive(false);
    }

    private static string Tenths(int t) =>
        (t / 600).ToString(CultureInfo.InvariantCulture) + ":" + (t / 10 % 60).ToString("00", CultureInfo.InvariantCulture) + "." + (t % 10).ToString(CultureInfo.InvariantCulture);

    public void OnFrame()
    {
        if (Controller is null) return;
        int tenths = Controller.RunMilliseconds / 100;
        if (tenths != _shown && ClockText is not null)
        {
            _shown = tenths;
            ClockText.Text = tenths < _texts.Length ? _texts[tenths] : Tenths(tenths);
        }
        if (_splitLeft > 0f)
        {
            _splitLeft -= Clock.Delta;
            if (_splitLeft <= 0f) SplitLine?.SetActive(false);
        }
    }

    /// <summary>Shows objective <paramref name="n"/>'s split: the gap to the best run's, or the time itself without one.</summary>
    public void ShowSplit(int n, int ms, int? best)
    {
        if (SplitText is null) return;
        string head = "SPLIT " + n.ToString(CultureInfo.InvariantCulture) + "   ";
        if (best is { } b)
        {
            SplitText.Text = head + MedalTimes.Gap(ms - b);
            SplitText.Color = ms < b ? Ahead : ms > b ? Behind : Even;
        }
        else
        {
            SplitText.Text = head + MedalTimes.Clock(ms);
            SplitText.Color = Even;
        }
        SplitLine?.SetActive(true);
        _splitLeft = SplitSeconds;
    }
}
