using System.Numerics;
using Wheelwing.Engine.Objects;

namespace KorvaneKit;

/// <summary>Makes a fixed number of copies of one enemy template around itself on its first frame, once.</summary>
public sealed class EnemySpawner : Behaviour
{
    public SceneObject[] Objectman = [];
    public int enemyCount = 10;
    public int radius = 10;
    public new string Tag = "Enemy";

    private int indexSpawn;

    protected override void OnFirstFrame()
    {
        if (Objectman.Length == 0) return;
        indexSpawn = KorvaneRandom.Range(0, Objectman.Length);
        SpawnAI();
    }

    /// <summary>Places the copies at whole-number offsets within the square of half-width <see cref="radius"/>.</summary>
    public void SpawnAI()
    {
        if (Objectman.Length == 0 || indexSpawn >= Objectman.Length || Objectman[indexSpawn] is not { } template) return;
        for (int i = 0; i < enemyCount; i++)
        {
            int x = KorvaneRandom.Range(-radius, radius);
            int z = KorvaneRandom.Range(-radius, radius);
            var copy = SceneObject.Instantiate(template, Transform.Position + new Vector3(x, 0f, z), Quaternion.Identity);
            copy.Tag = Tag;
        }
    }
}
