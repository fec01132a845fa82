using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The progression in the scene: the league table and the upgrade, league and scene-loading managers. Their
/// widgets (upgrade cards, leaderboard rows, league labels, rank-up panel) are built with the screens.
/// </summary>
public static partial class GameScene
{
    /// <summary>Rows for simulated players on the leaderboard.</summary>
    public const int LeaderboardRowCount = 5;

    /// <summary>
    /// The leagues, first to last. By the game's own rules every league's table holds at least Needed / 10
    /// × (index + 1) players, rounded (the divisor's high end, <see cref="GameRules.TableDivisorHigh"/>),
    /// which is at least <see cref="LeaderboardRowCount"/>: a player in the top rows then always has enough
    /// players to show above and below. A table shorter than the rows hides the rows it cannot fill.
    /// </summary>
    internal static Ranks[] LeagueTable() => LeagueTable(GameRules.Current.TrophiesNeeded);

    private static Ranks[] LeagueTable(int[] needed) =>
    [
        new("Copper Knuckle", new Color(0.78f, 0.46f, 0.26f), needed[0]),
        new("Bronze Thumb", new Color(0.80f, 0.55f, 0.24f), needed[1]),
        new("Silver Flick", new Color(0.78f, 0.80f, 0.84f), needed[2]),
        new("Gold Spin", new Color(1.00f, 0.80f, 0.20f), needed[3]),
        new("Platinum Fist", new Color(0.70f, 0.90f, 0.92f), needed[4]),
        new("Diamond Strike", new Color(0.55f, 0.85f, 1.00f), needed[5]),
        new("Master Flicker", new Color(0.75f, 0.45f, 1.00f), needed[6]),
        new("Grand Champion", new Color(1.00f, 0.35f, 0.30f), needed[7]),
    ];

    /// <summary>
    /// The upgrade, league and scene-loading managers, wired to the widgets the menu, the result card and
    /// the rank-up panel built.
    /// </summary>
    private static void BuildProgression(Refs r)
    {
        var managers = r.Managers.Root;
        var upgrades = new GameObject("UpgradeMgr", managers).AddComponent<UpgradeMgr>();
        upgrades.Buttons = r.Menu.Upgrades;
        r.Managers.Upgrades = upgrades;

        var ranks = new GameObject("RankMgr", managers).AddComponent<RankMgr>();
        ranks.Ranks = LeagueTable();
        ranks.MenuLeague = r.Menu.League;
        ranks.EndPanelLeague = r.Result.League;
        ranks.RankingsUI = r.Menu.LeaderboardRows;
        ranks.PlayerUI = r.Menu.PlayerRow;
        ranks.NewPanel = r.RankUp.Panel;
        ranks.NewLeague = r.RankUp.League;
        ranks.NewBadge = r.RankUp.Badge;
        ranks.NewConfetti = r.RankUp.Confetti;
        ranks.MenuBadge = r.Menu.Badge;
        r.Managers.Ranks = ranks;

        var loader = new GameObject("LevelLoader", managers).AddComponent<LevelLoader>();
        loader.Canvas = r.Screens.Canvas;
        r.Managers.Loader = loader;
    }
}
