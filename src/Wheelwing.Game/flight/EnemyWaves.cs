using System.Globalization;
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Screen = Wheelwing.Engine.Input.Screen;
using Wheelwing.Engine.Math;

namespace KorvaneKit;

/// <summary>
/// Brings the enemies back in waves: when the sky is clear it waits a moment and places a copy of the
/// enemy spawner somewhere around the battle, each wave a little larger.
/// </summary>
public sealed class EnemyWaves : Behaviour, IFrame, IGuiPass
{
    /// <summary>A template holding an <see cref="EnemySpawner"/>.</summary>
    public SceneObject? SpawnerTemplate;

    public string EnemyTag = "Enemy";
    public int FirstWave = 4;
    public int GrowBy = 2;
    public int MaxWave = 16;

    /// <summary>A new wave comes when this many enemies or fewer are left.</summary>
    public int RefillAt;

    public float WaveDelay = 4f;
    public float Distance = 900f;
    public float Height = 160f;

    /// <summary>The wave now in the air (the first is the scene's own spawners).</summary>
    public int Wave { get; private set; } = 1;

    private float _clearSince = -1f;
    private float _bannerUntil = 3f;
    private float _nextCheck;
    private readonly List<SceneObject> _found = new(128);
    private readonly CachedText _banner = new("WAVE ");
    private static readonly Wheelwing.Engine.Gui.GuiStyle BannerStyle = new()
    {
        Alignment = TextAnchor.MiddleCenter,
        FontSize = 40,
        Bold = true,
        Normal = { TextColor = new Wheelwing.Engine.Rendering.Color(1f, 0.72f, 0.15f, 1f) },
    };

    public void OnFrame()
    {
        float now = Clock.SceneTime;
        if (SpawnerTemplate is null || now < _nextCheck) return;
        _nextCheck = now + 0.5f;
        SceneObject.FindAllWithTag(EnemyTag, _found);
        int left = _found.Count;
        _found.Clear();
        if (left > RefillAt) { _clearSince = -1f; return; }
        if (_clearSince < 0f) { _clearSince = now; return; }
        if (now - _clearSince < WaveDelay) return;
        _clearSince = -1f;
        Wave++;
        var center = SceneObject.FindFirst<BattleCenter>() is { } c ? c.Transform.Position : Vector3.Zero;
        float angle = KorvaneRandom.Range(0f, MathF.PI * 2f);
        var at = new Vector3(center.X + MathF.Cos(angle) * Distance, Height, center.Z + MathF.Sin(angle) * Distance);
        var spawner = SceneObject.Instantiate(SpawnerTemplate, at, Quaternion.Identity);
        spawner.Name = "Wave " + Wave.ToString(CultureInfo.InvariantCulture);
        if (spawner.Get<EnemySpawner>() is { } s) s.enemyCount = Math.Min(MaxWave, FirstWave + GrowBy * (Wave - 1));
        _bannerUntil = now + 3f;
    }

    public void OnGui()
    {
        if (Clock.SceneTime > _bannerUntil) return;
        Gui.Label(new Rect(0, 110, Screen.Width, 50), _banner.For(Wave), BannerStyle);
    }
}
