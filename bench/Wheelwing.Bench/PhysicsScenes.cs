using System.Numerics;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Bench;

/// <summary>Scenes the physics benchmarks step: rolling hills and bodies that keep moving over them.</summary>
internal static class PhysicsScenes
{
    public const float HalfSize = 128f;

    public static Runtime NewRuntime()
    {
        string folder = Path.Combine(Path.GetTempPath(), "wheelwing-bench-" + Guid.NewGuid().ToString("N"));
        return new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(folder), LogToFile = false, LogToConsole = false });
    }

    public static float Height(float x, float z) => 2f * MathF.Sin(x * 0.05f) + 1.5f * MathF.Cos(z * 0.07f);

    /// <summary>129 × 129 height samples 2 m apart (32,768 triangles), centred on the origin.</summary>
    public static void Terrain()
    {
        var ground = new SceneObject("Hills") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(-HalfSize, 0f, -HalfSize);
        ground.Add(new TerrainCollider
        {
            SamplesX = 129,
            SamplesZ = 129,
            CellSize = 2f,
            HeightFunction = (x, z) => Height(x - HalfSize, z - HalfSize),
        });
    }

    /// <summary>
    /// Bodies spread over the hills, a third each boxes, balls and two-part compounds. Each keeps
    /// circling the centre: it slides and bumps along the ground, so contacts begin, continue and end.
    /// </summary>
    public static void MovingBodies(int count)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        float spacing = 2f * (HalfSize - 8f) / side;
        for (int i = 0; i < count; i++)
        {
            float x = -HalfSize + 8f + (i % side + 0.5f) * spacing;
            float z = -HalfSize + 8f + (i / side + 0.5f) * spacing;
            var o = new SceneObject("Body" + i);
            o.Transform.Position = new Vector3(x, Height(x, z) + 1.5f, z);
            o.Add(new RigidBody { Mass = 1f + i % 4, LinearDrag = 0.1f });
            switch (i % 3)
            {
                case 0:
                    o.Add(new BoxCollider { Size = new Vector3(1f, 0.8f, 1.6f) });
                    break;
                case 1:
                    o.Add(new SphereCollider { Radius = 0.5f });
                    break;
                default:
                    o.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.6f });
                    var wing = new SceneObject("Wing", o);
                    wing.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
                    wing.Add(new BoxCollider { Size = new Vector3(2.5f, 0.1f, 0.6f) });
                    break;
            }
            o.Add(new Circler { Speed = 4f + i % 5 });
            o.Add(new ContactCounter());
        }
    }
}

/// <summary>Sets the body's horizontal velocity along a circle round the origin each step (a controller's velocity change).</summary>
internal sealed class Circler : Behaviour, IPhysicsStep
{
    public float Speed = 5f;
    private RigidBody? _body;

    protected override void OnFirstFrame() => _body = Get<RigidBody>();

    public void OnPhysicsStep()
    {
        if (_body is null) return;
        Vector3 p = _body.Position;
        Vector3 along = Vector3.Normalize(new Vector3(-p.Z, 0f, p.X) + new Vector3(1e-3f, 0f, 0f)) * Speed;
        Vector3 v = _body.Velocity;
        _body.AddForce(new Vector3(along.X - v.X, 0f, along.Z - v.Z), ForceMode.VelocityChange);
    }
}

/// <summary>Receives every contact report, as game code would.</summary>
internal sealed class ContactCounter : Behaviour, ICollisionBegan, ICollisionContinues, ICollisionEnded
{
    public int Began, Continues, Ended;

    public void OnCollisionBegan(Contact contact) => Began++;

    public void OnCollisionContinues(Contact contact) => Continues += contact.Points.Count > 0 ? 1 : 0;

    public void OnCollisionEnded(Contact contact) => Ended++;
}
