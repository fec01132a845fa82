using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The coin toss: a title while the coin is in the air, then who goes first.</summary>
public class CoinTossUI : BaseUI
{
    public Text Title = null!;
    public Text ResultsText = null!;

    public override void Show()
    {
        base.Show();
        ScreenMotion.Pop(Title.Transform);
        // Whatever the layout left on, the result never shows before the coin has landed.
        ResultsText.GameObject.SetActive(false);
    }

    public void ShowResults(bool playerFirst)
    {
        ResultsText.GameObject.SetActive(true);
        // The text first: the pop is sized to what it says.
        var gm = GameMgr.Instance!;
        ResultsText.Value = playerFirst
            ? gm.Duel != null ? gm.Player.Name + "\ngoes first" : "you go first!"
            : gm.Enemy.Name + "\ngoes first";
        ScreenMotion.Pop(ResultsText.Transform);
    }
}
