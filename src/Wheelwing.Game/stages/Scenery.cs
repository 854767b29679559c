/*
 * Puts fixed scenery along a course: Place scatters trees and stones from a seeded random sequence
 * and lays the runway markers, while Tree, Stone, Tower and House each set down a single piece.
 * All of them make their parts with Static, and Solid then adds a collider and the wrecking tag to
 * those that should stop a bike; markers, tower bases and beacons go without and are only for
 * show. Collider sizes are in the part's own space, as fractions of the mesh, and grow with its
 * scale.
 */
using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Stages;

/// <summary>Trees, rocks and hills along a course; the same level always gets the same scenery.</summary>
public static class Scenery
{
    /// <summary>The tag of scenery that wrecks a flying bike on contact.</summary>
    public const string SceneTag = "Scene";

    /// <summary>
    /// The materials are static and shared by all pieces in all levels, so changing one at run time
    /// recolours everything that uses it.
    /// </summary>
    private static readonly Material Trunk = new("Trunk", Color.FromHex(0x6B4423));
    private static readonly Material Leaves = new("Leaves", Color.FromHex(0x2F7D32));
    private static readonly Material LeavesLight = new("LeavesLight", Color.FromHex(0x4CAF50));
    private static readonly Material Rock = new("Rock", Color.FromHex(0x8D8D8D));
    private static readonly Material Marker = new("Marker", Color.FromHex(0xF4F1E8));

    public static void Place(SceneObject level, int seed, Func<float, float, float> height)
    {
        // The order of the draws is part of the result: one draw added, removed or moved below
        // changes all the scenery after it.
        var rnd = new Random(seed * 7919);
        var root = new SceneObject("Scenery", level);
        for (int i = 0; i < 220; i++)
        {
            // Pieces lie from z -60 up to 1240 and 25 to 245 to either side, so no tree or stone
            // is centred within 25 of the middle line.
            float z = (float)rnd.NextDouble() * 1300f - 60f;
            float side = rnd.Next(2) == 0 ? -1f : 1f;
            float x = side * (25f + (float)rnd.NextDouble() * 220f);
            float y = height(x, z);
            // About four in five are trees, sized 0.7 to 1.6; the rest are stones, sized 1 to 4. A
            // tree takes two more draws, size and then leaves, and a stone takes one.
            if (rnd.NextDouble() < 0.8) Tree(root, new Vector3(x, y, z), 0.7f + (float)rnd.NextDouble() * 0.9f, rnd.Next(2) == 0 ? Leaves : LeavesLight);
            else Stone(root, new Vector3(x, y, z), 1f + (float)rnd.NextDouble() * 3f);
        }
        // Runway markers show the way from the start.
        for (int i = 0; i < 12; i++)
        {
            foreach (float x in (ReadOnlySpan<float>)[-8f, 8f])
            {
                // Twelve pairs, from z -20 to 90 in steps of 10. Lifting each by 0.15, half its
                // height, rests it on the ground.
                float z = i * 10f - 20f;
                Static(root, "Marker", Meshes.Box(new Vector3(0.6f, 0.3f, 3f)), Marker, new Vector3(x, height(x, z) + 0.15f, z), Quaternion.Identity, Vector3.One);
            }
        }
    }

    /// <summary>
    /// The point given is the foot of the trunk. At size 1 the trunk reaches from 0 to 3 and the
    /// crown from 2 to 8, so they overlap and show no gap. Without a leaf material the dark green
    /// is used.
    /// </summary>
    public static void Tree(SceneObject parent, Vector3 at, float size, Material? leaves = null)
    {
        var trunk = Static(parent, "Trunk", Meshes.UnitCylinder, Trunk, at + new Vector3(0, 1.5f * size, 0), Quaternion.Identity, new Vector3(0.5f, 3f, 0.5f) * size);
        Solid(trunk, new BoxCollider { Size = new Vector3(0.8f, 1f, 0.8f) });
        var crown = Static(parent, "Crown", Meshes.UnitCone, leaves ?? Leaves, at + new Vector3(0, 5f * size, 0), Quaternion.Identity, new Vector3(4f, 6f, 4f) * size);
        // Two boxes follow the cone: a wide lower half and a narrow top.
        Solid(crown, new BoxCollider { Size = new Vector3(0.75f, 0.5f, 0.75f), Center = new Vector3(0f, -0.25f, 0f) });
        Solid(crown, new BoxCollider { Size = new Vector3(0.4f, 0.5f, 0.4f), Center = new Vector3(0f, 0.25f, 0f) });
    }

    /// <summary>
    /// The point given is the stone's centre, so its lower half is sunk in the ground. The turn is
    /// taken from the size, 80 degrees at size 2, which saves a random draw.
    /// </summary>
    public static void Stone(SceneObject parent, Vector3 at, float size)
    {
        var rock = Static(parent, "Rock", Meshes.UnitSphere, Rock, at, Mathx.Euler(0, size * 40f, 0), new Vector3(1.4f, 0.8f, 1.1f) * size);
        Solid(rock, new BoxCollider { Size = new Vector3(0.85f, 0.85f, 0.85f) });
    }

    private static readonly Material Wall = new("Wall", Color.FromHex(0xE8DCC4));
    private static readonly Material Roof = new("Roof", Color.FromHex(0xA8442E));
    private static readonly Material Steel = new("Steel", Color.FromHex(0x9AA4AE));
    private static readonly Material Beacon = new("Beacon", Color.FromHex(0xFF3B30)) { Emission = Color.FromHex(0xFF3B30) };

    /// <summary>A lattice mast with a red beacon on top, <paramref name="height"/> metres tall.</summary>
    public static void Tower(SceneObject parent, Vector3 at, float height)
    {
        // The point given is the foot, so the mast's centre goes half its height up. Only the mast
        // gets a collider.
        var mast = Static(parent, "Tower", Meshes.UnitCylinder, Steel, at + new Vector3(0, height * 0.5f, 0), Quaternion.Identity, new Vector3(2.2f, height, 2.2f));
        Solid(mast, new BoxCollider { Size = new Vector3(0.8f, 1f, 0.8f) });
        Static(parent, "TowerBase", Meshes.UnitCube, Steel, at + new Vector3(0, 1f, 0), Quaternion.Identity, new Vector3(4f, 2f, 4f));
        Static(parent, "TowerBeacon", Meshes.UnitSphere, Beacon, at + new Vector3(0, height + 0.6f, 0), Quaternion.Identity, new Vector3(1.4f));
    }

    /// <summary>A small house with a pitched roof facing <paramref name="heading"/> degrees.</summary>
    public static void House(SceneObject parent, Vector3 at, float heading)
    {
        var rot = Mathx.Euler(0, heading, 0);
        var walls = Static(parent, "House", Meshes.UnitCube, Wall, at + new Vector3(0, 2f, 0), rot, new Vector3(7f, 4f, 9f));
        Solid(walls, new BoxCollider());
        // The roof is a square beam rolled 45 degrees about its length and then turned with the
        // house; swapping the two factors would tilt it wrongly at most headings. Its diagonal is
        // about 7.5, a little wider than the walls, and the ridge stands near 8.6.
        var roof = Static(parent, "Roof", Meshes.UnitCube, Roof, at + new Vector3(0, 4.9f, 0), rot * Mathx.Euler(0, 0, 45), new Vector3(5.3f, 5.3f, 9.4f));
        Solid(roof, new BoxCollider());
    }

    /// <summary>Gives a scenery piece its collider and the tag that wrecks a flying bike.</summary>
    public static void Solid(SceneObject o, Collider c)
    {
        // Tag and collider are set together so that neither is forgotten. Calling this again on
        // the same object, as for the crown, just adds another collider.
        o.Tag = SceneTag;
        o.Add(c);
    }

    /// <summary>
    /// Adds neither collider nor tag: a piece stays mere decoration until Solid is called on the
    /// returned object.
    /// </summary>
    public static SceneObject Static(SceneObject parent, string name, Mesh mesh, Material m, Vector3 at, Quaternion rot, Vector3 scale)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        o.Transform.Rotation = rot;
        o.Transform.LocalScale = scale;
        o.Add(new MeshRenderer { Mesh = mesh, Material = m, IsStatic = true });
        return o;
    }
}
