using Wheelwing.Engine.Objects;

namespace KorvaneKit;

/// <summary>The flight-combat kit's registry: one component of each kind in the current scene, set at its creation.</summary>
public static class KorvaneGame
{
    /// <summary>The score keeper; its own type arrives with the combat mode.</summary>
    public static Behaviour? gameManager;

    /// <summary>The combat HUD; its own type arrives with the combat mode.</summary>
    public static Behaviour? gameUI;

    /// <summary>The player's flight input.</summary>
    public static PlayerController? playerController;
}
