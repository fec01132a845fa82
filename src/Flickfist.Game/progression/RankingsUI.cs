/*
 * Puts the values passed to UpdateRank into three text fields, which must be assigned before the
 * first call.
 */
using System.Globalization;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>One row of the leaderboard: place, name and trophies.</summary>
public class RankingsUI : Behaviour
{
    public Text RankText = null!;
    public Text NameText = null!;
    public Text TrophyText = null!;

    public void UpdateRank(int rank, string name, int trophy)
    {
        // The invariant culture keeps the text independent of the device's locale, with no group
        // separators: 1500 becomes "1500".
        RankText.Value = rank.ToString(CultureInfo.InvariantCulture);
        NameText.Value = name;
        TrophyText.Value = trophy.ToString(CultureInfo.InvariantCulture);
    }
}
