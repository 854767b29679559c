namespace Wheelwing.Game.Stages;

/// <summary>How a run starts (the command line's choices), handed to <see cref="GameScenes.RegisterAll"/>; the scenes build by it.</summary>
public sealed record StartOptions
{
    public static readonly StartOptions Default = new();

    /// <summary>The demo pilot flies the levels and the player's aircraft in the fight.</summary>
    public bool Autoplay { get; init; }

    /// <summary>A demo run of one scene ends with its level's outcome, so a script can run levels one after another.</summary>
    public bool QuitAfterOutcome { get; init; }

    /// <summary>Levels and the fight start in the cockpit view.</summary>
    public bool Cockpit { get; init; }

    /// <summary>Enemy aircraft in the fight; null: the fight's own number.</summary>
    public int? Aircraft { get; init; }

    /// <summary>The player's armour in the fight; null: the fight's own.</summary>
    public int? Armor { get; init; }
}
