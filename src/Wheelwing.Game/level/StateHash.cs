using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Game.Level;

/// <summary>
/// A stable hash of the scene: SHA-256 over every active object's name length, position, rotation and scale, depth
/// first, as 16 hexadecimal digits. Objects kept across scene loads, the ghost and the replay viewer's camera and bar
/// are left out: they are not the run.
/// </summary>
public static class StateHash
{
    public const string GhostName = "Ghost";
    public const string ViewerCameraName = "ReplayCamera";
    public const string ViewerBarName = "ReplayBar";

    public static string Of(IReadOnlyList<SceneObject> roots)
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
            if (!o.ActiveInHierarchy || o.Name == ViewerBarName) return;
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
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.KeepAcrossLoads || r.Name is GhostName or ViewerCameraName) continue;
            Walk(r);
        }
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()), 0, 8);
    }
}
