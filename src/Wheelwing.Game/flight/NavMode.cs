namespace KorvaneKit;

/// <summary>Which view the player looks through: from outside, from the cockpit, or neither.</summary>
public enum NavMode
{
    Third = 0,
    Cockpit = 1,
    None = 2,
}
