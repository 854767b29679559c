using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Courses;

/// <summary>Kinds of level reward.</summary>
public enum RewardTypes
{
    Coins = 0,
    Other = 1,
}

/// <summary>One level: its content, items, ordered objectives, time limit and reward tiers.</summary>
public sealed class Level_Data
{
    public SceneObject? LevelObject;
    public List<ItemSpawner> Items = [];
    public List<Objectives_Info> Objectives = [];
    public bool isTimeBased;
    public int Minutes;
    public int Seconds;
    public bool GiveReward;
    public List<Reward_Data> RewardLevels = [];

    /// <summary>The medal times of the level; null for a level without them.</summary>
    public MedalTimes? Medals;

    /// <summary>The level time in seconds.</summary>
    public int TotalSeconds => Minutes * 60 + Seconds;
}

/// <summary>An object moved to its place at level start.</summary>
public sealed class ItemSpawner
{
    public SceneObject? Item;
    public Transform? SpawnPoint;
}

/// <summary>One objective: its checkpoint (may be empty) and the designer's instruction.</summary>
public sealed class Objectives_Info
{
    public SceneObject? FinishPoint;
    public string Instruction = "";
}

/// <summary>A reward tier by the share of level time left, in whole percent, bounds inclusive.</summary>
public sealed class Reward_Data
{
    public int MinTime;
    public int MaxTime;
    public List<Reward_Info> RewardInfo = [];
}

/// <summary>One reward of a tier.</summary>
public sealed class Reward_Info
{
    public RewardTypes RewardType;
    public int RewardAmount;
}

/// <summary>A loss reason: the failure panel shows its icon and text.</summary>
public sealed class GameOver
{
    public Sprite? Icon;
    public string Reason = "";
}
