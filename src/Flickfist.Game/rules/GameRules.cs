using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Where the bot's Strength and Accuracy are drawn around.</summary>
public enum BotStatsSource
{
    /// <summary>The player's own upgrade levels.</summary>
    Upgrades,

    /// <summary>A level named for each league, whatever the player bought.</summary>
    League,
}

/// <summary>
/// Every number of the match and the economy a designer may want to vary, one set per world: the
/// window and a replay each play one set, the lab plays sets side by side. The defaults are the game as
/// it ships; <see cref="GameRulesFile"/> reads another set from a file and writes this one out. Each
/// formula keeps the shape it has always had (a level divided by a divisor rather than multiplied by its
/// inverse), so the default set gives the same floats, bit for bit, as the constants it replaced.
/// </summary>
public sealed class GameRules
{
    /// <summary>The rules the game ships with.</summary>
    public static readonly GameRules Default = new();

    private sealed class Holder
    {
        public GameRules Rules = Default;
    }

    private static readonly WorldLocal<Holder> Run = new(() => new Holder());

    /// <summary>The rules this world plays by: <see cref="Default"/> unless a run chose others.</summary>
    public static GameRules Current => Run.Value.Rules;

    /// <summary>Plays this world by <paramref name="rules"/> from now on.</summary>
    public static void Use(GameRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        Run.Value.Rules = rules;
    }

    /// <summary>True for any set but the shipped one, so the screen and a replay can say so.</summary>
    public bool IsCustom => !ReferenceEquals(this, Default) && Hash != Default.Hash;

    /// <summary>A hex SHA-256 of the set as <see cref="GameRulesFile.Write"/> prints it: equal sets, equal hashes, however their files were laid out.</summary>
    public string Hash => _hash ??= GameRulesFile.HashOf(this);

    private string? _hash;

    // ----- the match -----
    public float ClockSeconds { get; internal set; } = 30f;
    /// <summary>The hits that decide a match: the hand struck this many times loses at once. The HUD draws a marker for each.</summary>
    public int HitsToWin { get; internal set; } = 3;

    // ----- currency for a match: (PerFlick × F + PerPerfect × P + Base) × (E / EarningsDivisor + 1), × WinFactor for a win -----
    public float CurrencyBase { get; internal set; } = 100f;
    public int CurrencyPerFlick { get; internal set; } = 10;
    public int CurrencyPerPerfect { get; internal set; } = 25;
    public float CurrencyWinFactor { get; internal set; } = 1.5f;
    public float EarningsDivisor { get; internal set; } = 100f;
    /// <summary>Paid once, for finishing the tutorial: a new account's first currency.</summary>
    public int TutorialReward { get; internal set; } = 100;

    // ----- trophies for a match: (PerFlick × F + PerPerfect × P + Base), × LossFactor for a loss -----
    public float TrophyBase { get; internal set; } = 1f;
    public int TrophiesPerFlick { get; internal set; } = 1;
    public int TrophiesPerPerfect { get; internal set; } = 2;
    public float TrophyLossFactor { get; internal set; } = 0.5f;

    // ----- the opponent -----
    public int NewcomerStrength { get; internal set; } = 1;
    public int NewcomerAccuracy { get; internal set; }
    public int NewcomerWins { get; internal set; }
    public bool FixedOpponent { get; internal set; } = true;
    public int FixedOpponentGames { get; internal set; } = 2;
    public int FixedOpponentStrength { get; internal set; } = 42;
    public int FixedOpponentAccuracy { get; internal set; } = 61;
    public int FixedOpponentWins { get; internal set; } = 212;
    public BotStatsSource BotStatsFrom { get; internal set; } = BotStatsSource.Upgrades;
    public float BotDrawLow { get; internal set; } = 0.25f;
    public float BotDrawHigh { get; internal set; } = 2f;
    /// <summary>The level the bot's Strength is drawn around in each league, when <see cref="BotStatsFrom"/> is League.</summary>
    public int[] LeagueBotStrength { get; internal set; } = [0, 1, 5, 9, 12, 16, 18, 20];
    public int[] LeagueBotAccuracy { get; internal set; } = [0, 2, 8, 13, 18, 22, 29, 29];
    /// <summary>A bot's name is drawn at a place from 0 to the name list's length times this: in the list, that name; past it, a made-up one.</summary>
    public float BotNameSpan { get; internal set; } = 1.5f;

    // ----- the bot's hand, from its stats -----
    public float BotBadFlickChance { get; internal set; } = 0.25f;
    public float BotBadFlickPerAccuracy { get; internal set; } = 0.75f;
    public float BotBadFlickIncrease { get; internal set; } = 0.15f;
    public float BotBadFlickIncreasePerAccuracy { get; internal set; } = 0.25f;
    public float BotBadFlickIncreaseMin { get; internal set; } = 0.01f;
    public float BotFlickCharge { get; internal set; } = 0.01f;
    public float BotStrengthDivisor { get; internal set; } = 10000f;

    // ----- the bot's timing, in seconds of game time, each drawn evenly from Low up to High -----
    public float BotServeWaitLow { get; internal set; } = 1.25f;
    public float BotServeWaitHigh { get; internal set; } = 2f;
    public float BotShotWindUpLow { get; internal set; } = 1f;
    public float BotShotWindUpHigh { get; internal set; } = 2f;
    /// <summary>The bot's shot power: its wind-up times a factor drawn from Low to High, plus <see cref="BotShotPowerBase"/>.</summary>
    public float BotShotPowerLow { get; internal set; } = 1f;
    public float BotShotPowerHigh { get; internal set; } = 3f;
    public float BotShotPowerBase { get; internal set; } = 3f;
    public float BotFistDropLow { get; internal set; } = 0.5f;
    public float BotFistDropHigh { get; internal set; } = 1.5f;

    // ----- prices: BasePrice × Growth ^ level -----
    public float StrengthBasePrice { get; internal set; } = 100f;
    public float StrengthGrowth { get; internal set; } = 1.15f;
    public float AccuracyBasePrice { get; internal set; } = 100f;
    public float AccuracyGrowth { get; internal set; } = 1.1f;
    public float EarningsBasePrice { get; internal set; } = 50f;
    public float EarningsGrowth { get; internal set; } = 1.05f;

    // ----- what a level of Strength does -----
    public float FlickCharge { get; internal set; } = 0.01f;
    public float StrengthChargeDivisor { get; internal set; } = 10000f;
    public float ShotPowerPerStrength { get; internal set; } = 0.5f;
    public float ShotChargePerFrame { get; internal set; } = 0.1f;

    // ----- the grade windows, and what a level of Accuracy does to them -----
    public float Reach { get; internal set; } = 0.175f;
    public float ReachMax { get; internal set; } = 0.2f;
    public float ReachAccuracyDivisor { get; internal set; } = 10000f;
    public float MissEdge { get; internal set; } = -0.05f;
    public float MissAccuracyDivisor { get; internal set; } = 10000f;
    public float PerfectEdge { get; internal set; } = -0.125f;
    public float PerfectAccuracyDivisor { get; internal set; } = 5000f;
    public float HitSpotAccuracyDivisor { get; internal set; } = 100000f;
    public float PerfectPowerFactor { get; internal set; } = 2f;

    // ----- a shot at the fist: its sideways spread from the shooter's Accuracy, its damage -----
    public float ShotSpread { get; internal set; } = 0.15f;
    public float ShotSpreadAccuracyDivisor { get; internal set; } = 1000f;
    public float ShotDamageRandom { get; internal set; } = 5f;
    public float BotShotExtraPerStrength { get; internal set; } = 0.5f;
    /// <summary>The player's shot power: its charge times <see cref="PlayerShotPowerPerCharge"/>, plus <see cref="PlayerShotPowerBase"/>.</summary>
    public float PlayerShotPowerPerCharge { get; internal set; } = 0.5f;
    public float PlayerShotPowerBase { get; internal set; } = 3f;

    // ----- the leagues -----
    /// <summary>Trophies that raise the player out of each league, first league first.</summary>
    public int[] TrophiesNeeded { get; internal set; } = [50, 80, 120, 170, 230, 300, 400, 500];
    /// <summary>A league's table holds its target ÷ d × (league + 1) simulated players, d drawn from Low to High.</summary>
    public float TableDivisorLow { get; internal set; } = 5f;
    public float TableDivisorHigh { get; internal set; } = 10f;

    internal GameRules Copy()
    {
        var c = (GameRules)MemberwiseClone();
        c._hash = null;
        c._maxLevels = null;
        c.LeagueBotStrength = (int[])LeagueBotStrength.Clone();
        c.LeagueBotAccuracy = (int[])LeagueBotAccuracy.Clone();
        c.TrophiesNeeded = (int[])TrophiesNeeded.Clone();
        return c;
    }

    /// <summary>The price of the level after <paramref name="level"/>: the base price grown geometrically, in single precision.</summary>
    public int PriceAt(UpgradeType type, int level)
    {
        var (basePrice, growth) = PriceOf(type);
        return MathEx.RoundToInt(basePrice * MathF.Pow(growth, (float)level));
    }

    /// <summary>
    /// The highest level of a kind: the last one whose price is still a 32-bit integer (by default
    /// Strength 120, Accuracy 177, Earnings 360), and never more than <see cref="LevelCap"/>. Beyond it
    /// the price cannot be paid or even shown, and a level far past it drives the physics to NaN.
    /// </summary>
    public int MaxLevel(UpgradeType type) => (_maxLevels ??= [HighestPayable(UpgradeType.Strength), HighestPayable(UpgradeType.Accuracy), HighestPayable(UpgradeType.Earnings)])[(int)type];

    /// <summary>No level past this, whatever the prices: a growth of 1 would otherwise never run out of levels.</summary>
    public const int LevelCap = 10_000;

    private int[]? _maxLevels;

    private int HighestPayable(UpgradeType type)
    {
        var (basePrice, growth) = PriceOf(type);
        var level = 0;
        while (level < LevelCap && basePrice * MathF.Pow(growth, level + 1) < int.MaxValue) level++;
        return level;
    }

    private (float Base, float Growth) PriceOf(UpgradeType type) => type switch
    {
        UpgradeType.Strength => (StrengthBasePrice, StrengthGrowth),
        UpgradeType.Accuracy => (AccuracyBasePrice, AccuracyGrowth),
        _ => (EarningsBasePrice, EarningsGrowth),
    };

    /// <summary>The trophies that raise the player out of league <paramref name="league"/> (the last one's past the table's end).</summary>
    public int NeededIn(int league) => TrophiesNeeded[Math.Clamp(league, 0, TrophiesNeeded.Length - 1)];
}
