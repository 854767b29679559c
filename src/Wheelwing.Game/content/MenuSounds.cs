using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Content;

/// <summary>The front end's sounds, watched frame by frame: the pointer moving onto a button, a press, a press on
/// something locked, a purchase (coins going down) and coins paid (coins going up).</summary>
public sealed class MenuSounds : Behaviour, IFrame
{
    private UiSelectable? _hovered;
    private int _presses, _refused, _coins = -1;
    private bool _started;

    public void OnFrame()
    {
        var ui = Runtime.Ui;
        var over = ui.Hovered is { Interactable: true } h ? h : null;
        if (_started && over is not null && over != _hovered) AudioSource.PlayClip(SoundBank.MenuMove, 0.6f);
        _hovered = over;
        if (_started && ui.Presses > _presses) AudioSource.PlayClip(SoundBank.ButtonClick);
        if (_started && ui.RefusedPresses > _refused) AudioSource.PlayClip(SoundBank.Locked);
        _presses = ui.Presses;
        _refused = ui.RefusedPresses;
        int coins = SaveData.Instance.Coins;
        if (_started && coins < _coins) AudioSource.PlayClip(SoundBank.Purchase);
        else if (_started && coins > _coins) AudioSource.PlayClip(SoundBank.CoinsPaid, 0.8f);
        _coins = coins;
        _started = true;
    }
}
