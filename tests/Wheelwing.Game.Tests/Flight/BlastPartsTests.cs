using KorvaneKit;
using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Tests.Flight;

// A fight's explosions come from a pool: each time one is shown again it must start over, not carry on from the
// spent state of its last showing.
public sealed class BlastPartsTests
{
    private static (SceneObject Root, MeshRenderer Smoke, SceneObject Piece) Blast()
    {
        var root = new SceneObject("Blast");
        root.Transform.Position = new Vector3(0f, 100f, 0f);
        var smoke = new SceneObject("Smoke", root);
        var r = smoke.Add(new MeshRenderer { Mesh = Meshes.UnitSphere });
        smoke.Add(new BlastGrow { Size = 6f, Life = 1f, Delay = 0.5f, Rise = 6f });
        var piece = new SceneObject("Wreck", root);
        piece.Add(new MeshRenderer { Mesh = Meshes.UnitCube });
        piece.Add(new Shrapnel { Velocity = new Vector3(10f, 5f, 0f), Ground = (_, _) => 0f });
        return (root, r, piece);
    }

    [Fact]
    public void A_blast_shown_again_starts_over()
    {
        using var g = new GameFixture();
        SceneObject? root = null;
        MeshRenderer? smoke = null;
        SceneObject? piece = null;
        g.Runtime.Scenes.Register("Blast", () => (root, smoke, piece) = Blast());
        g.Start("Blast");
        for (int showing = 0; showing < 2; showing++)
        {
            // Before its delay the smoke is not drawn; the wreckage starts at the centre.
            g.Frames(3);
            Assert.False(smoke!.Enabled);
            Assert.True(Vector3.Distance(piece!.Transform.Position, root!.Transform.Position) < 1.5f);
            g.Frames(45);
            Assert.True(smoke.Enabled);
            float risen = smoke.Owner.Transform.LocalPosition.Y;
            Assert.True(risen > 0f, $"smoke at {risen}");
            // Spent: hidden, the wreckage far out and fallen to the ground.
            g.Frames(300);
            Assert.False(smoke.Enabled);
            Assert.True(piece.Transform.Position.X > 20f);
            root.SetActive(false);
            g.Frames(1);
            root.SetActive(true);
        }
    }
}
