using Wheelwing.Engine.Objects;

namespace KorvaneKit;

/// <summary>Marks the player's aircraft.</summary>
public sealed class Plane_Player : Behaviour
{
}
