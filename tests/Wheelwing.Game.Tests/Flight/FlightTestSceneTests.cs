/*
 * Checks the flight test scene's parts in play: the damaged bike's smoke and the ring that mends
 * it, the solid scenery, the runway's tag and collider, and the engine's note. Each test starts a
 * scene in a fresh GameFixture, steps a few frames and finds objects by name or tag, so renaming
 * them in the scene breaks these tests. The scenery test also covers MainLevels.
 */
using KorvaneKit;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Stages;

namespace Wheelwing.Game.Tests.Flight;

public sealed class FlightTestSceneTests
{
    [Fact]
    public void A_damaged_bike_smokes_until_the_mending_ring_on_its_way_gives_its_hit_points_back()
    {
        using var g = new GameFixture();
        g.Start(FlightTestScene.Name);
        g.Frames(2);
        var bike = SceneObject.Find("Player")!;
        var flight = bike.Get<FlightSystem>()!;
        var smoke = bike.Transform.Find("Smoke")!.Owner;
        Assert.False(smoke.ActiveSelf);
        // Sent by name, the way a weapon's hit can reach an object without knowing its type.
        bike.Notify("ApplyDamage", 70);
        g.Frames(2);
        Assert.True(smoke.ActiveSelf);
        // Flown straight on, the bike passes through the ring over the runway.
        Assert.True(g.Host.RunUntil(() => flight.HP > 30, 60 * 25), "the ring was missed");
        // The exact total shows that the ring's gift was applied once.
        Assert.Equal(130, flight.HP);
        g.Frames(2);
        Assert.False(smoke.ActiveSelf);
    }

    /// <summary>
    /// MainLevels is asked for trees and rocks but not for towers or houses.
    /// </summary>
    [Theory]
    [InlineData(FlightTestScene.Name, new[] { "Trunk", "Crown", "Rock", "Tower", "House", "Roof" })]
    [InlineData("MainLevels", new[] { "Trunk", "Crown", "Rock" })]
    public void Every_hittable_piece_of_scenery_carries_a_collider_and_the_scene_tag(string scene, string[] kinds)
    {
        using var g = new GameFixture();
        g.Start(scene);
        g.Frames(2);
        var solid = new List<SceneObject>();
        SceneObject.FindAllWithTag(Scenery.SceneTag, solid);
        // Guards the loop below, which would pass without checking anything if the tag search came
        // back empty.
        Assert.True(solid.Count > 100);
        foreach (var o in solid) Assert.NotNull(o.Get<Engine.Physics.Collider>());
        foreach (string name in kinds) Assert.Contains(solid, o => o.Name == name);
        // The reverse check starts from what is drawn, so it catches a piece that lacks the tag
        // and would be missing from the list above.
        var everything = new List<Engine.Rendering.MeshRenderer>();
        SceneObject.FindAll(everything);
        // Trees, rocks, towers and houses are all solid.
        foreach (var r in everything)
            if (r.Owner.Name is "Trunk" or "Crown" or "Rock" or "Tower" or "House" or "Roof") Assert.Equal(Scenery.SceneTag, r.Owner.Tag);
    }

    [Fact]
    public void The_runway_is_an_airport_surface()
    {
        using var g = new GameFixture();
        g.Start(FlightTestScene.Name);
        g.Frames(1);
        var runway = SceneObject.Find("Runway")!;
        Assert.Equal(FlightTestScene.AirportTag, runway.Tag);
        Assert.NotNull(runway.Get<Engine.Physics.BoxCollider>());
    }

    [Fact]
    public void The_bike_s_engine_note_rises_with_its_speed()
    {
        using var g = new GameFixture();
        g.Start(FlightTestScene.Name);
        g.Frames(10);
        var source = SceneObject.Find("Player")!.Transform.Find("EngineHum")!.Owner.Get<Engine.Audio.AudioSource>()!;
        // The baseline is taken at cruise after a few frames; holding the boost key for four
        // seconds must then raise the pitch by more than 0.1.
        float cruise = source.Pitch;
        g.Input.Hold(Engine.Input.Key.LeftShift);
        g.Host.RunSeconds(4f);
        Assert.True(source.Pitch > cruise + 0.1f, $"{cruise} then {source.Pitch}");
    }
}
