/*
 * Registers a small scene under a fixed name, so that a test can start the riding rig without a
 * level. Ground, start point, flying bike and its camera are made first, because the rig is built
 * from them.
 */
using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Level;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Tests.Riding;

/// <summary>A flat field with the riding rig on it, facing +z; no level controller, nothing in the way.</summary>
internal static class RideScene
{
    public const string Name = "RideTest";

    public static void Register(GameFixture g) => g.Runtime.Scenes.Register(Name, () =>
    {
        var ground = new SceneObject("Field") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 m thick and centred at -0.5, so its top lies at y = 0, half a metre below
        // the start point.
        ground.Add(new BoxCollider { Size = new Vector3(3000f, 1f, 3000f) });
        var start = new SceneObject("Start");
        start.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var flyer = new SceneObject("FlyingBike");
        flyer.Add(new RigidBody { UseGravity = false });
        flyer.Add(new SphereCollider { Radius = 1.5f });
        var flyCam = new SceneObject("FlyCam") { Tag = Camera.MainCameraTag };
        flyCam.Add(new Camera());
        var hud = UiKit.Canvas("HUD", 0);
        RidingRig.Build([start], flyer, flyCam, hud);
    });
}
