using Wheelwing.Engine.Objects;

namespace KorvaneKit;

/// <summary>The flight-combat kit's registry: one component of each kind in the current scene, set at its creation.</summary>
public static class KorvaneGame
{
    /// <summary>The score keeper.</summary>
    public static GameManager? gameManager;

    /// <summary>The combat HUD.</summary>
    public static GameUI? gameUI;

    /// <summary>The player's flight input.</summary>
    public static PlayerController? playerController;
}
