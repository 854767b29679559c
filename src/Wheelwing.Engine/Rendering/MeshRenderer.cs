using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Rendering;

/// <summary>Shows a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal int Slot = -1;

    public Mesh? Mesh;

    public Material? Material;

    /// <summary>Scenery that never moves: the host merges static renderers sharing a material into a few large meshes. Set before adding.</summary>
    public bool IsStatic;

    /// <summary>A soft dark blob is drawn on the ground under it (moving objects only).</summary>
    public bool CastsShadow = true;

    protected override void OnEnabled() => Runtime.Graphics.Add(this);

    protected override void OnDisabled() => Runtime.Graphics.Remove(this);
}
