using Wheelwing.Engine.Hosting;
namespace KorvaneKit;

/// <summary>The AI pilots' static holder: the scene's shared target pool.</summary>
public static class Korvane
{
    /// <summary>Set by the pool on its first frame; a pool of an unloaded scene counts as missing.</summary>
    private static readonly PerRuntime<AIFinderPool?> s_AIPool = new(() => null);
    public static AIFinderPool? AIPool { get => s_AIPool.Value; set => s_AIPool.Value = value; }


    internal static AIFinderPool? LivePool => AIPool is { IsDestroyed: false } p ? p : null;

    public const string MissingPoolError =
        "Need AIManager placed in this scene, please go to Korvane/Prefabs/Game/AIManager and placing AIManager prefab to the scene";
}
