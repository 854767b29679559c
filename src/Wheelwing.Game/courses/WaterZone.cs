using Wheelwing.Engine.Objects;

namespace Wheelwing.Game.Courses;

/// <summary>Marks a "Ground" zone that lies on water: a bike ridden into it is put back on the track.</summary>
public sealed class WaterZone : Behaviour
{
}
