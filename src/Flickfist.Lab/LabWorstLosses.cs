using System.Globalization;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Lab;

/// <summary>
/// Each skill's worst-lost matches, kept as replays so a designer can watch why they went so: fewest
/// hits landed, then the quickest. Chosen as the rows stream past; played again and recorded at the end.
/// </summary>
internal sealed class LabWorstLosses(int perSkill)
{
    public const string FolderName = "replays";

    private readonly Dictionary<string, List<LabRow>> _bySkill = new();

    public void Add(LabRow r)
    {
        if (r.Result != "loss") return;
        if (!_bySkill.TryGetValue(r.Skill, out var worst)) _bySkill[r.Skill] = worst = new List<LabRow>(perSkill + 1);
        var at = worst.FindIndex(w => Worse(r, w));
        if (at < 0) at = worst.Count;
        if (at >= perSkill) return;
        worst.Insert(at, r);
        if (worst.Count > perSkill) worst.RemoveAt(perSkill);
    }

    // Ties go to the earlier seed and match, so the same run keeps the same replays.
    private static bool Worse(LabRow a, LabRow b) =>
        a.HitsByPlayer != b.HitsByPlayer ? a.HitsByPlayer < b.HitsByPlayer
        : a.GameSeconds != b.GameSeconds ? a.GameSeconds < b.GameSeconds
        : a.Seed != b.Seed ? a.Seed < b.Seed
        : a.Match < b.Match;

    /// <summary>
    /// Plays each kept match again, recording it into <paramref name="folder"/>; a career's file plays the
    /// career up to that match and is watched from it. The files, in the skills' order, worst first.
    /// </summary>
    public List<(LabRow Row, string File)> Record(string folder, string[] skills, string shop = "cheapest", GameRules? rules = null)
    {
        var kept = new List<(LabRow, string)>();
        // The game's own log lines for each match played again (the scene loaded, the services) are the
        // workers' to keep quiet too; after the progress bar they would bury the result.
        var echo = Log.EchoToStderr;
        Log.EchoToStderr = false;
        try
        {
            RecordAll(folder, skills, shop, rules ?? GameRules.Default, kept);
        }
        finally
        {
            Log.EchoToStderr = echo;
        }
        LabRunner.CleanUp();
        return kept;
    }

    private void RecordAll(string folder, string[] skills, string shop, GameRules rules, List<(LabRow, string)> kept)
    {
        foreach (var skill in skills)
        {
            if (!_bySkill.TryGetValue(skill, out var worst)) continue;
            for (var i = 0; i < worst.Count; i++)
            {
                var r = worst[i];
                var job = r.Career
                    ? new LabJob(true, r.Seed, r.Skill, 0, 0, 0, 0, r.CareerId, r.Match, shop)
                    : new LabJob(false, r.Seed, r.Skill, r.League, r.Strength, r.Accuracy, r.Earnings, 0, 0, shop);
                var inv = CultureInfo.InvariantCulture;
                var name = r.Career
                    ? string.Create(inv, $"{skill}-{i + 1}-career{r.CareerId}-match{r.Match}-seed{r.Seed}{Replays.ReplayFile.Extension}")
                    : string.Create(inv, $"{skill}-{i + 1}-league{r.League}-seed{r.Seed}{Replays.ReplayFile.Extension}");
                var path = Path.Combine(folder, name);
                try
                {
                    LabRunner.Play(job, _ => { }, recordTo: path, rules: rules);
                    kept.Add((r, Path.Combine(FolderName, name)));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A replay that cannot be written costs only itself: the rows and the summary stand.
                    Console.Error.WriteLine($"flickfist-lab: the replay '{path}' could not be written: {e.Message}");
                }
            }
        }
    }
}
