using System.Numerics;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;

namespace KorvaneKit;

/// <summary>Moves its object one world unit a frame with six keys (W/S along z, A/D along x, Q/E up and down).</summary>
public sealed class BasicController : Behaviour, IFrame
{
    public void OnFrame()
    {
        var p = Transform.Position;
        if (Input.IsDown(Key.W)) p += new Vector3(0f, 0f, 1f);
        if (Input.IsDown(Key.A)) p += new Vector3(1f, 0f, 0f);
        if (Input.IsDown(Key.S)) p += new Vector3(0f, 0f, -1f);
        if (Input.IsDown(Key.D)) p += new Vector3(-1f, 0f, 0f);
        if (Input.IsDown(Key.Q)) p += new Vector3(0f, 1f, 0f);
        if (Input.IsDown(Key.E)) p += new Vector3(0f, -1f, 0f);
        Transform.Position = p;
    }
}
