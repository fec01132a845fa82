using Flickfist.Game;

namespace Flickfist.Lab;

// The charts beside summary.md: win rate by league for each skill, and the careers' climb.
public static partial class LabReport
{
    /// <summary>One colour a skill, the same in every chart.</summary>
    private static ScottPlot.Color SkillColor(string skill) => ScottPlot.Color.FromHex(skill switch
    {
        "beginner" => "#1f77b4",
        "average" => "#ff7f0e",
        "expert" => "#2ca02c",
        _ => "#d62728",
    });

    private static void LeagueTicks(ScottPlot.Plot plt, IEnumerable<int> leagues)
    {
        var table = GameScene.LeagueTable();
        var ls = leagues.ToArray();
        // The whole name, a word a line, so eight labels stay apart: their first words alone do not tell
        // every league by the name the game shows.
        plt.Axes.Bottom.SetTicks(ls.Select(l => (double)l).ToArray(), ls.Select(l => $"{l} {table[l].Name.Replace(' ', '\n')}").ToArray());
    }

    /// <summary>A skill's line with a faint band of its own colour behind it.</summary>
    private static void BandAndLine(ScottPlot.Plot plt, string skill, List<double> xs, List<double> ys, List<double> low, List<double> high, float markerSize)
    {
        var band = plt.Add.FillY(xs.ToArray(), low.ToArray(), high.ToArray());
        band.FillStyle.Color = SkillColor(skill).WithAlpha(0.15);
        band.LineStyle.Width = 0;
        var line = plt.Add.Scatter(xs.ToArray(), ys.ToArray());
        line.Color = SkillColor(skill);
        line.LegendText = skill;
        line.LineWidth = 2;
        line.MarkerSize = markerSize;
    }

    private static void WinRatePlot(string path, string[] skills, int[] leagues, LabTally grid)
    {
        var plt = new ScottPlot.Plot();
        foreach (var s in skills)
        {
            var xs = new List<double>();
            var ys = new List<double>();
            var lo = new List<double>();
            var hi = new List<double>();
            foreach (var l in leagues)
            {
                if (grid.At(s, l) is not { } here) continue;
                var (a, b) = Wilson(here.Wins, here.Decided);
                xs.Add(l);
                ys.Add(100.0 * here.Wins / here.Decided);
                lo.Add(100 * a);
                hi.Add(100 * b);
            }
            if (xs.Count == 0) continue;
            BandAndLine(plt, s, xs, ys, lo, hi, markerSize: 6);
        }
        plt.Title("Win rate by league (95% confidence band)");
        plt.XLabel("league");
        plt.YLabel("matches won, %");
        LeagueTicks(plt, leagues);
        plt.Axes.SetLimitsY(0, 100);
        // Beside the data, not over it: inside, it hid the last league's points.
        plt.ShowLegend(ScottPlot.Edge.Right);
        plt.SavePng(path, 900, 560);
    }

    private static void ClimbPlot(string path, string[] skills, List<LabRow> careers, int maxMatches)
    {
        var plt = new ScottPlot.Plot();
        foreach (var s in skills)
        {
            var mine = careers.Where(r => r.Skill == s).GroupBy(r => r.CareerId).Select(g => g.OrderBy(r => r.Match).ToList()).ToList();
            if (mine.Count == 0) continue;
            var xs = new List<double>();
            var ys = new List<double>();
            var q1 = new List<double>();
            var q3 = new List<double>();
            for (var m = 1; m <= maxMatches; m++)
            {
                // A career that stopped early stays where it stopped.
                var at = mine.Select(c => (double)(c.Count >= m ? c[m - 1].LeagueAfter : c[^1].LeagueAfter)).Order().ToArray();
                xs.Add(m);
                ys.Add(at.Average());
                q1.Add(Percentile(at, 0.25));
                q3.Add(Percentile(at, 0.75));
            }
            // The middle half of the careers: the spread the mean hides.
            BandAndLine(plt, s, xs, ys, q1, q3, markerSize: 0);
        }
        plt.Title("The climb: mean league of the careers over matches played (band: the middle half)");
        plt.XLabel("matches played");
        plt.YLabel("league reached");
        var table = GameScene.LeagueTable();
        plt.Axes.Left.SetTicks(Enumerable.Range(0, table.Length).Select(i => (double)i).ToArray(), table.Select((t, i) => $"{i} {t.Name}").ToArray());
        plt.Axes.SetLimitsY(-0.2, LabRunner.LeagueCount - 0.8);
        // Beside the data, not over it: inside, it hid the last league's points.
        plt.ShowLegend(ScottPlot.Edge.Right);
        plt.SavePng(path, 900, 560);
    }
}
