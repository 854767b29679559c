using Wheelwing.Engine.Objects;

namespace KorvaneKit;

// Stand-ins until the flight views land (the player marker and the cockpit indicator); removed at that merge.

/// <summary>Marks the player's aircraft.</summary>
public class PlayerManager : Behaviour
{
}

/// <summary>The cockpit target indicator.</summary>
public class ModernIndicator : Behaviour
{
}
