/*
 * Checks that the physics gives bit-identical results when the same scene is run again. Run builds
 * a terrain with forty falling bodies of mixed shapes in a fresh PhysicsScene, steps it and folds
 * the final poses and logged contacts into one number. The test calls it twice in the same process
 * and compares the two numbers.
 */
using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;

namespace Wheelwing.Engine.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void The_same_scene_stepped_twice_in_fresh_engines_ends_in_the_same_place()
    {
        ulong first = Run(400);
        ulong second = Run(400);

        Assert.Equal(first, second);
    }

    private static ulong Run(int frames)
    {
        var bodies = new List<RigidBody>();
        using var scene = new PhysicsScene(() =>
        {
            var ground = new SceneObject("Hills") { Tag = "Ground" };
            ground.Transform.Position = new Vector3(-20f, 0f, -20f);
            // Sine plus cosine keeps the heights between -2 and 2, below the lowest body, which
            // starts at 4. The uneven ground makes the bodies roll and meet.
            ground.Add(new TerrainCollider { SamplesX = 41, SamplesZ = 41, HeightFunction = (x, z) => MathF.Sin(x * 0.3f) + MathF.Cos(z * 0.2f) });
            for (int i = 0; i < 40; i++)
            {
                var o = new SceneObject("Body" + i);
                // Five columns and four rows, each body 0.8 higher than the last. Body 7 has
                // column 2 and row 1, so it starts at (-0.4, 9.6, -0.9).
                o.Transform.Position = new Vector3(i % 5 * 1.3f - 3f, 4f + i * 0.8f, i / 5 % 4 * 1.1f - 2f);
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0f);
                bodies.Add(o.Add(new RigidBody { Mass = 1f + i % 3 }));
                switch (i % 3)
                {
                    case 0: o.Add(new BoxCollider { Size = new Vector3(1f, 0.6f, 1.4f) }); break;
                    case 1: o.Add(new SphereCollider { Radius = 0.45f }); break;
                    default: o.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.4f }); break;
                }
                o.Add(new ContactLog());
            }
        });
        scene.Run(frames);

        // Each value is mixed in and then multiplied, so the result depends on the order of the
        // values too. The bodies list keeps creation order, which makes the two runs comparable.
        ulong h = 14695981039346656037UL;
        foreach (var b in bodies)
        {
            Vector3 p = b.Transform.Position;
            Quaternion q = b.Transform.Rotation;
            // Takes the raw bits of each float, so a difference in the last place counts and no
            // tolerance hides it.
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
            // String hash codes in .NET differ from one process to the next. The result can be
            // compared within one run of the tests, but not stored as an expected value.
            foreach (var e in b.Get<ContactLog>()!.Events)
                h = (h ^ (ulong)e.Frame ^ (ulong)e.Kind.GetHashCode() ^ (ulong)e.Other.GetHashCode()) * 1099511628211UL;
        }
        return h;
    }
}
