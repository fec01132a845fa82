using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The leagues and the current league's leaderboard: generates the simulated players, places the player
/// among them by trophies, names the league on the menu and the result panel, and raises the player into
/// the next league at its target.
/// </summary>
public class RankMgr : Singleton<RankMgr>
{
    /// <summary>Set by a league rise; the next start of the scene shows the rank-up panel. Never saved.</summary>
    public static bool ShowRankUp
    {
        get => Run.Value.Flag;
        set => Run.Value.Flag = value;
    }

    private sealed class RunFlag
    {
        internal bool Flag;
    }

    private static readonly WorldLocal<RunFlag> Run = new(static () => new RunFlag());

    /// <summary>The league table, first league first (scene data).</summary>
    public Ranks[] Ranks = [];

    public Text MenuLeague = null!;
    public Text EndPanelLeague = null!;

    /// <summary>Rows for the simulated players, top row first (scene data).</summary>
    public RankingsUI[] RankingsUI = [];

    /// <summary>The player's own row, a sibling of the rows; its sibling position is its place on screen.</summary>
    public RankingsUI PlayerUI = null!;

    public GameObject NewPanel = null!;
    public Text NewLeague = null!;
    internal LeagueBadge? NewBadge;
    internal PaperConfetti? NewConfetti;

    /// <summary>The league's badge on the menu, where the screen has room for it.</summary>
    internal LeagueBadge? MenuBadge;

    // Reused by every view rebuild.
    private readonly List<Place> _sorted = new();

    private Ranks Current => Ranks[AccountMgr.AccountData.Rank];

    public override void Start()
    {
        KeepRankInTable();
        if (AccountMgr.AccountData.Leaderboard.Count == 0) PopulateLeaderboard();
        UpdateLeaderboardView();
        UpdateText();
        if (ShowRankUp)
        {
            ShowRankUp = false;
            ShowRankUpPanel();
        }
    }

    /// <summary>Generates the current league's simulated players and saves them with the account.</summary>
    public void PopulateLeaderboard()
    {
        var account = AccountMgr.AccountData;
        var needed = Current.Needed;
        var rules = GameRules.Current;
        var r = GameRandom.Range(rules.TableDivisorLow, rules.TableDivisorHigh);
        var count = MathEx.RoundToInt(needed / r * (account.Rank + 1));
        var list = new List<Place>(Math.Max(count, 0));
        for (var i = 1; i <= count; i++)
        {
            var name = GameMgr.Instance!.GetBotName();
            var t = GameRandom.Range(1, needed - 1);
            // The last player sits exactly at the league's target, so reaching it means first place.
            if (i == count) t = needed;
            list.Add(new Place(name, t));
        }
        account.Leaderboard = list;
        AccountMgr.Save();
    }

    /// <summary>
    /// Fills the rows around the player's place and the player's own row; a player at the league's
    /// target rises into the next league (the rows keep showing the old one until the scene reloads).
    /// </summary>
    public void UpdateLeaderboardView()
    {
        var account = AccountMgr.AccountData;
        var trophies = account.Trophy;
        SortByTrophies(account.Leaderboard);
        var n = _sorted.Count;
        var rows = RankingsUI.Length;

        // Ties go to the player: only strictly more trophies rank above.
        var p = 0;
        for (var i = 0; i < n; i++)
            if (_sorted[i].Trophy > trophies) p++;

        if (rows < p)
        {
            // More players above than rows: show the ones directly above, the nearest in the last row.
            for (var j = 0; j < rows; j++) Show(RankingsUI[rows - 1 - j], _sorted[n - p + j], p - j);
        }
        else
        {
            // The top of the table, highest first, with the player's row slotted in at its place.
            for (var j = 0; j < rows; j++)
            {
                var k = n - 1 - j;
                if (k < 0)
                {
                    // A table shorter than the rows: the spare rows stay out of sight.
                    RankingsUI[j].GameObject.SetActive(false);
                    continue;
                }
                Show(RankingsUI[j], _sorted[k], j < p ? j + 1 : j + 2);
            }
            PlayerUI.Transform.SetSiblingIndex(p);
        }
        PlayerUI.UpdateRank(p + 1, account.Name, trophies);

        if (trophies >= Current.Needed) IncreaseRank();
    }

    /// <summary>The current league's name, upper case, on the menu and the result panel.</summary>
    public void UpdateText()
    {
        var name = Current.Name.ToUpperInvariant();
        MenuLeague.Value = name;
        EndPanelLeague.Value = name;
        MenuBadge?.Paint(Current, AccountMgr.AccountData.Rank);
    }

    private void IncreaseRank()
    {
        var account = AccountMgr.AccountData;
        account.Trophy = 0;
        // The last league has no next one: the player stays in it and plays a fresh table.
        if (account.Rank < Ranks.Length - 1) account.Rank++;
        AccountMgr.Save();
        PopulateLeaderboard();
        ShowRankUp = true;
        SdkMgr.LogEvent("New Rank", new Dictionary<string, object> { ["Rank"] = account.Rank });
    }

    private void ShowRankUpPanel()
    {
        NewPanel.SetActive(true);
        NewLeague.Value = Current.Name;
        NewBadge?.Paint(Current, AccountMgr.AccountData.Rank);
        GameAudio.LeagueRise();
        var confetti = GameMgr.Instance!.Confetti;
        confetti.GameObject.SetActive(true);
        confetti.Play();
        NewConfetti?.Celebrate();
    }

    /// <summary>
    /// A save whose league lies beyond the table (edited, or from a game with more leagues) would stop
    /// every start of the scene; the player goes on in the last league instead, with trophies and table kept.
    /// </summary>
    private void KeepRankInTable()
    {
        var account = AccountMgr.AccountData;
        if (account.Rank < Ranks.Length) return;
        Log.Warning($"The saved league {account.Rank} is beyond the last league ({Ranks.Length - 1}); playing on in the last league.");
        account.Rank = Ranks.Length - 1;
        AccountMgr.Save();
    }

    private static void Show(RankingsUI row, Place entry, int place)
    {
        row.GameObject.SetActive(true);
        row.UpdateRank(place, entry.Name, entry.Trophy);
    }

    /// <summary>The leaderboard by trophies, lowest first; equal trophies keep their stored order.</summary>
    private void SortByTrophies(List<Place> leaderboard)
    {
        _sorted.Clear();
        _sorted.AddRange(leaderboard);
        // Insertion sort: stable, and the table is at most a few hundred entries, sorted twice a match.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var e = _sorted[i];
            var j = i - 1;
            while (j >= 0 && _sorted[j].Trophy > e.Trophy)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = e;
        }
    }
}
