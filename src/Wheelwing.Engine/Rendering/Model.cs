using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Rendering;

/// <summary>Builds composite models: each part is a child object with its own mesh, material and local pose.</summary>
public static class Model
{
    /// <summary>Adds a part under <paramref name="parent"/> (or at the root when null).</summary>
    public static SceneObject Part(SceneObject? parent, string name, Mesh mesh, Material material,
        Vector3 localPosition, Vector3 localScale, Vector3 localEuler = default, bool isStatic = false, bool castsShadow = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = localScale;
        if (localEuler != default) o.Transform.LocalRotation = Mathx.Euler(localEuler);
        o.Add(new MeshRenderer { Mesh = mesh, Material = material, IsStatic = isStatic, CastsShadow = castsShadow });
        return o;
    }
}
