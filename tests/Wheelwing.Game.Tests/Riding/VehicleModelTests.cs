using KorvaneKit;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Game.Screens;
using Wheelwing.Packages.Motorbike;

namespace Wheelwing.Game.Tests.Riding;

/// <summary>The vehicles' models: few draws for what never moves, the moving parts on their own, the paint kept a material.</summary>
public sealed class VehicleModelTests
{
    private static List<MeshRenderer> Renderers(SceneObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetAllInChildren(list, includeInactive: true);
        return list;
    }

    // Parts that sit still on the model are merged: no two of its own renderers share a material and shadow choice.
    private static void AssertOneDrawPerMaterial(SceneObject model)
    {
        var seen = new HashSet<(Material, bool)>();
        foreach (var r in Renderers(model))
            if (r.Owner.Parent == model) Assert.True(seen.Add((r.Material!, r.CastsShadow)), $"{model.Parent?.Name}: {r.Owner.Name} is drawn apart from the rest of {r.Material!.Name}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_riding_bike_draws_its_still_parts_once_per_material_and_its_wheels_apart(int bike)
    {
        using var g = new GameFixture();
        Vrn_GameManager.Instance.CurrentLevel = 1;
        Vrn_GameManager.Instance.CurrentPlayer = bike;
        g.Start("MainLevels");
        g.Frames(2);
        var ridden = SceneObject.FindFirst<SpawnPlayer>()!.Player!;
        var model = ridden.Transform.GetChild(0).Owner;
        AssertOneDrawPerMaterial(model);
        var m = ridden.Get<MotorbikeController>()!;
        // The tyres turn with the hubs the controller spins.
        foreach (var wheel in new[] { m.FrontWheel!, m.BackWheel! })
            Assert.Contains(Renderers(wheel.Owner), r => r.Owner.Name == "Tyre");
    }

    [Fact]
    public void The_flying_bike_and_the_fighters_draw_their_still_parts_once_per_material()
    {
        using var g = new GameFixture();
        g.Start(FlightTestScene.Name);
        g.Frames(2);
        var bike = SceneObject.Find("Player")!;
        AssertOneDrawPerMaterial(bike.FindChild("Model")!);
        foreach (string name in new[] { "FrontWheel", "BackWheel" })
            Assert.NotNull(bike.FindChild("Model")!.FindChild(name)!.Get<Wheel>());

        g.Start(FrontEndScenes.DogfightScene);
        g.Frames(2);
        var enemies = new List<SceneObject>();
        SceneObject.FindAllWithTag(DogfightScene.EnemyTag, enemies);
        Assert.NotEmpty(enemies);
        AssertOneDrawPerMaterial(enemies[0].FindChild("Model")!);
        // Every fighter in a paint shares the one merged mesh.
        Assert.Same(Renderers(enemies[0])[0].Mesh, Renderers(enemies[^1])[0].Mesh);
    }

    [Fact]
    public void Gold_paint_recolours_every_painted_part_of_the_bike_through_its_material()
    {
        using var g = new GameFixture();
        Inventory.Current.Add(Inventory.GoldPaint, 1);
        GameSettings.GoldPaint = true;
        Vrn_GameManager.Instance.CurrentLevel = 1;
        Vrn_GameManager.Instance.CurrentPlayer = 1;
        g.Start("MainLevels");
        g.Frames(2);
        var model = SceneObject.FindFirst<SpawnPlayer>()!.Player!.Transform.GetChild(0).Owner;
        var gold = Color.FromHex(0xD4AF37);
        var painted = Renderers(model).FindAll(r => r.Material!.Color == gold);
        // The frame, the tank and the helmet are one mesh in the gold material; none carries colours of its own.
        var body = Assert.Single(painted);
        Assert.True(body.Mesh!.TriangleCount > 3 * Meshes.UnitCube.TriangleCount);
        foreach (var r in Renderers(model)) Assert.Null(r.Mesh!.Colors);
    }
}
