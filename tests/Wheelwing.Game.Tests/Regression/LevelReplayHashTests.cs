using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Tests.Regression;

/// <summary>
/// A scripted level run must not drift: the demo pilot flies level 3 for a fixed number of frames and every
/// object's transform is hashed. A change to the game's rules, physics or levels changes the value on purpose;
/// the failure message gives the new one to pin.
/// </summary>
public sealed class LevelReplayHashTests
{
    internal const int Frames = 600;

    internal const string Pinned = "5D7863CE8681FA45";

    [Fact]
    public void The_demo_pilots_run_of_level_3_hashes_to_the_pinned_value()
    {
        string hash;
        using (var g = new GameFixture())
        {
            MainLevelsScene.Autoplay = true;
            try
            {
                Vrn_GameManager.Instance.CurrentLevel = 3;
                // The run that was pinned rides bike 1 (the bike of a process that chose none, once).
                Vrn_GameManager.Instance.CurrentPlayer = 1;
                g.Start("MainLevels");
                g.Frames(Frames);
                hash = Hash(g.Runtime.Roots);
            }
            finally
            {
                MainLevelsScene.Autoplay = false;
            }
        }
        Assert.True(hash == Pinned,
            $"Level 3 flown by the demo pilot for {Frames} frames now hashes to {hash} (pinned: {Pinned}). " +
            "If the change to the game was meant, pin the new value in LevelReplayHashTests.Pinned.");
    }

    /// <summary>SHA-256 over every object's name length, position, rotation and scale, depth first; its first 8 bytes in hex.</summary>
    internal static string Hash(IReadOnlyList<SceneObject> roots)
    {
        var bytes = new List<byte>(1 << 16);
        var b = new byte[4];
        void Float(float f)
        {
            BinaryPrimitives.WriteInt32LittleEndian(b, BitConverter.SingleToInt32Bits(f));
            bytes.AddRange(b);
        }
        void Vector(Vector3 v)
        {
            Float(v.X);
            Float(v.Y);
            Float(v.Z);
        }
        void Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            var t = o.Transform;
            Float(o.Name.Length);
            Vector(t.Position);
            var q = t.Rotation;
            Float(q.X);
            Float(q.Y);
            Float(q.Z);
            Float(q.W);
            Vector(t.LocalScale);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).Owner);
        }
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()), 0, 8);
    }
}
