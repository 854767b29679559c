using System.Text.Json.Serialization;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Core;

/// <summary>The player's persistent progress; one live record, <see cref="Instance"/>.</summary>
public sealed class SaveData
{
    public const int DefaultLevelRewardCount = 20;

    /// <summary>The live record.</summary>
    private static readonly PerRuntime<SaveData> s_Instance = new(() => new SaveData());
    public static SaveData Instance { get => s_Instance.Value; set => s_Instance.Value = value; }

    /// <summary>Highest unlocked level, 1-based.</summary>
    [JsonPropertyOrder(1)]
    public int Level = 1;

    [JsonPropertyOrder(2)]
    public int Coins;

    /// <summary>The leaderboard score, set by each achievement step.</summary>
    [JsonPropertyOrder(3)]
    public int rewardLB = 500;

    /// <summary>One flag per achievement step: true once that step has been paid.</summary>
    [JsonPropertyOrder(4)]
    public bool[] firstLB = DefaultFirstLB();

    /// <summary>The mute setting: true turns the global audio pause on.</summary>
    [JsonPropertyOrder(5)]
    public bool musicon;

    /// <summary>Bike ownership by bike index.</summary>
    [JsonPropertyOrder(6)]
    public bool[] bikes = DefaultBikes();

    /// <summary>Bike prices by bike index.</summary>
    [JsonPropertyOrder(7)]
    public int[] Price = DefaultPrice();

    /// <summary>The integrity digest: 64 lower-case hexadecimal characters.</summary>
    [JsonPropertyOrder(8)]
    public string hashOfSaveData = "";

    /// <summary>Coins paid for completing level n, at index n - 1.</summary>
    [JsonPropertyOrder(9)]
    public int[] LevelReward = DefaultLevelReward();

    public SaveData()
    {
    }

    /// <summary>The integrity copy: the covered fields of a record, sharing its arrays; mute off, no digest.</summary>
    public SaveData(int levels, int coins, bool[] Bike, int[] price, int[] reward, int rewardlb, bool[] FirstLB)
    {
        Level = levels;
        Coins = coins;
        bikes = Bike;
        Price = price;
        LevelReward = reward;
        rewardLB = rewardlb;
        firstLB = FirstLB;
    }

    /// <summary>Adds a payment to the balance; it stops at the largest balance a record can hold instead of wrapping.</summary>
    public void AddCoins(int amount) => Coins = (int)Math.Clamp((long)Coins + amount, int.MinValue, int.MaxValue);

    internal static bool[] DefaultFirstLB() => [false, false, false, false, false];

    internal static bool[] DefaultBikes() => [true, false, false, false, false];

    internal static int[] DefaultPrice() => [0, 3000, 5000, 6000, 8000];

    // Levels 11 and 15 pay 1000 and 1300: those are the values the game has always paid.
    internal static int[] DefaultLevelReward() =>
    [
        500, 1000, 1500, 2000, 2500, 3000, 3500, 4000, 4500, 5000,
        1000, 10500, 11000, 12000, 1300, 14000, 15000, 16000, 17000, 18000,
    ];
}
