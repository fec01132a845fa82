using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>One player's stat block on the matchmaking screen: four labels that the screen fills.</summary>
public class StatUI : Behaviour
{
    public Text StrengthStat = null!;
    public Text AccuracyStat = null!;
    public Text WinStat = null!;
    public Text NameText = null!;
}
