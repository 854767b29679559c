using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.Input;
using Wheelwing.Packages.Weapons;
using Screen = Wheelwing.Engine.Input.Screen;
using Wheelwing.Engine.Math;

namespace KorvaneKit;

/// <summary>
/// The combat HUD: kills, score, armour and the current weapon while playing, and the pause and
/// game-over screens with the logo and two buttons each.
/// </summary>
public sealed class GameUI : Behaviour, IGuiPass
{
    /// <summary>The scene the "Main menu" buttons load.</summary>
    public const string MainMenuScene = "Mainmenu";

    public const string Hint = "R Mouse : Switch Guns C : Change Camera";

    public GuiSkin? skin;
    public Texture? Logo;

    /// <summary>0 playing, 1 game over, 2 paused; any other value draws nothing.</summary>
    public int Mode;

    private WeaponController? weapon;

    private readonly CachedText _kills = new("Kills ");
    private readonly CachedText _score = new("Score ");
    private readonly CachedText _armor = new("ARMOR ");
    private readonly CachedText _ammo = new("");
    private readonly CachedText _reloading = new("Reloading ", "%");

    /// <summary>The player's weapon controller as the HUD found it (none before the player is known).</summary>
    public WeaponController? Weapon => weapon;

    protected override void OnCreated() => KorvaneGame.gameUI = this;

    protected override void OnFirstFrame()
    {
        if (KorvaneGame.playerController is { } pc) weapon = pc.Get<WeaponController>();
    }

    /// <summary>
    /// GUI pixels per HUD pixel: 1 up to a 1280x720 screen, then growing with it, so the HUD's texts and buttons
    /// keep their share of a large screen instead of shrinking to specks on a 4K one.
    /// </summary>
    public static float HudScale(float screenWidth, float screenHeight) => MathF.Max(1f, MathF.Min(screenWidth / 1280f, screenHeight / 720f));

    private int w, h;

    public void OnGui()
    {
        if (skin is not null) Gui.Skin = skin;
        float k = HudScale(Screen.Width, Screen.Height);
        w = (int)(Screen.Width / k);
        h = (int)(Screen.Height / k);
        var saved = Gui.Matrix;
        Gui.Matrix = System.Numerics.Matrix3x2.CreateScale(k) * saved;
        switch (Mode)
        {
            case 0: Playing(); break;
            case 1: GameOverScreen(); break;
            case 2: Paused(); break;
        }
        Gui.Matrix = saved;
    }

    private static PlayerController? LivePlayer =>
        KorvaneGame.playerController is { IsDestroyed: false } pc ? pc : null;

    private void Playing()
    {
        keyMode = 0;
        if (Bindings.WasPressed(InputAction.Pause)) Mode = 2;
        var pc = LivePlayer;
        if (pc is null)
        {
            // Not known yet: look for the player once per pass until found; nothing is drawn meanwhile.
            KorvaneGame.playerController = SceneObject.FindFirst<PlayerController>();
            if (KorvaneGame.playerController is { } found) weapon = found.Get<WeaponController>();
            return;
        }
        pc.Active = true;
        var label = Gui.Skin.Label;
        label.Alignment = TextAnchor.UpperLeft;
        label.FontSize = 30;
        var gm = KorvaneGame.gameManager;
        Gui.Label(new Rect(20, 20, 200, 50), _kills.For(gm?.Killed ?? 0));
        Gui.Label(new Rect(20, 60, 200, 50), _score.For(gm?.Score ?? 0));
        label.Alignment = TextAnchor.UpperRight;
        Gui.Label(new Rect(w - 220, 20, 200, 50), _armor.For(pc.Get<DamageManager>()?.HP ?? 0));
        label.FontSize = 16;
        if (weapon?.Current is { } gun)
        {
            if (gun.Icon is not null) Gui.DrawTexture(new Rect(w - 100, h - 100, 80, 80), gun.Icon);
            label.Alignment = TextAnchor.UpperRight;
            if (gun.Ammo <= 0 && gun.ReloadingProcess > 0f)
            {
                if (!gun.InfinityAmmo)
                    Gui.Label(new Rect(w - 230, h - 120, 200, 30), _reloading.For((long)MathF.Floor((1f - gun.ReloadingProcess) * 100f)));
            }
            else if (!gun.InfinityAmmo)
            {
                Gui.Label(new Rect(w - 230, h - 120, 200, 30), _ammo.For(gun.Ammo));
            }
        }
        label.Alignment = TextAnchor.UpperLeft;
        Gui.Label(new Rect(20, h - 50, 250, 30), Hint);
    }

    private void Paused()
    {
        if (LivePlayer is { } pc) pc.Active = false;
        MouseLock.MouseLocked = false;
        Clock.Scale = 0f;
        Gui.FillRect(new Rect(0, 0, w, h), Dim);
        Gui.Skin.Label.Alignment = TextAnchor.MiddleCenter;
        Gui.Label(new Rect(0, h / 2 + 10, w, 30), "Pause");
        DrawLogo(w, h);
        bool resume = Gui.Button(new Rect(w / 2 - 150, h / 2 + 50, 300, 40), "Resume");
        bool menu = Gui.Button(new Rect(w / 2 - 150, h / 2 + 100, 300, 40), "Main menu");
        int key = KeyChoice(h / 2 + 50);
        if (resume || key == 0)
        {
            Mode = 0;
            Clock.Scale = 1f;
        }
        else if (menu || key == 1)
        {
            Clock.Scale = 1f;
            Mode = 0;
            LoadMainMenu();
        }
    }

    private void GameOverScreen()
    {
        if (LivePlayer is { } pc) pc.Active = false;
        MouseLock.MouseLocked = false;
        Gui.FillRect(new Rect(0, 0, w, h), Dim);
        Gui.Skin.Label.Alignment = TextAnchor.MiddleCenter;
        Gui.Label(new Rect(0, h / 2 + 10, w, 30), "Game Over");
        DrawLogo(w, h);
        bool restart = Gui.Button(new Rect(w / 2 - 150, h / 2 + 50, 300, 40), "Restart");
        bool menu = Gui.Button(new Rect(w / 2 - 150, h / 2 + 100, 300, 40), "Main menu");
        int key = KeyChoice(h / 2 + 50);
        if (restart || key == 0) Runtime.Current.LoadScene(Runtime.Current.SceneName);
        else if (menu || key == 1) LoadMainMenu();
    }

    /// <summary>Seconds a screen waits before the confirm key counts: a fire key hammered in the fight does not restart it.</summary>
    public const float KeyConfirmDelay = 0.5f;

    private static readonly Color FocusColor = new(1f, 0.71f, 0.15f, 1f);
    private int keyChoice, keyMode = -1;
    private float keySince;

    // The two buttons also answer the menu keys and the gamepad: up and down choose, confirm presses.
    private int KeyChoice(float top)
    {
        if (keyMode != Mode)
        {
            keyMode = Mode;
            keyChoice = 0;
            keySince = 0f;
        }
        keySince += Clock.UnscaledDelta;
        if (Bindings.WasPressed(InputAction.MenuUp)) keyChoice = 0;
        else if (Bindings.WasPressed(InputAction.MenuDown)) keyChoice = 1;
        var r = new Rect(w / 2 - 150, top + keyChoice * 50, 300, 40);
        Gui.FillRect(new Rect(r.X - 2, r.Y - 2, r.Width + 4, 2), FocusColor);
        Gui.FillRect(new Rect(r.X - 2, r.YMax, r.Width + 4, 2), FocusColor);
        Gui.FillRect(new Rect(r.X - 2, r.Y, 2, r.Height), FocusColor);
        Gui.FillRect(new Rect(r.XMax, r.Y, 2, r.Height), FocusColor);
        return keySince >= KeyConfirmDelay && Bindings.WasPressed(InputAction.Confirm) ? keyChoice : -1;
    }

    // The white titles stay readable over a bright, foggy sky.
    private static readonly Color Dim = new(0f, 0f, 0f, 0.45f);

    private void DrawLogo(int w, int h)
    {
        if (Logo is null) return;
        Gui.DrawTexture(new Rect(w / 2 - Logo.Width / 2, h / 2 - 150, Logo.Width, Logo.Height), Logo);
    }

    private static void LoadMainMenu()
    {
        // Until the front end registers its menu under this name the fight stays where it is.
        if (!Runtime.Current.LoadScene(MainMenuScene))
            Log.Warning($"The main menu scene \"{MainMenuScene}\" is missing from this build; the combat scene stays.");
    }
}
