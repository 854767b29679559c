using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Core;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Screens;

/// <summary>The front end's sounds, watched frame by frame: the pointer or the keys' focus moving onto a button, a
/// click, a press on something locked, a purchase (coins going down) and coins paid (coins going up).</summary>
public sealed class MenuSounds : Behaviour, IFrame
{
    private UiSelectable? _hovered, _focus;
    private MenuNavigator? _navigator;
    private int _clicks, _refused, _coins = -1;
    private bool _started;

    public void OnFrame()
    {
        var ui = Runtime.Ui;
        var over = ui.Hovered is { Interactable: true } h ? h : null;
        // The keys move a focus of their own; either moving is a move.
        if (_navigator is not { IsActiveAndEnabled: true }) _navigator = SceneObject.FindFirst<MenuNavigator>();
        var focus = _navigator?.Focus;
        bool moved = (over is not null && over != _hovered) || (focus is not null && focus != _focus);
        if (_started && moved) AudioSource.PlayClip(SoundBank.MenuMove, 0.6f);
        _hovered = over;
        _focus = focus;
        if (_started && ui.Clicks > _clicks) AudioSource.PlayClip(SoundBank.ButtonClick);
        if (_started && ui.RefusedPresses > _refused) AudioSource.PlayClip(SoundBank.Locked);
        _clicks = ui.Clicks;
        _refused = ui.RefusedPresses;
        int coins = SaveData.Instance.Coins;
        if (_started && coins < _coins) AudioSource.PlayClip(SoundBank.Purchase);
        else if (_started && coins > _coins) AudioSource.PlayClip(SoundBank.CoinsPaid, 0.8f);
        _coins = coins;
        _started = true;
    }
}
