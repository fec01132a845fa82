/*
 * Builds the coin toss screen: title and hint hang from the top of the column, the result text
 * sits near the bottom, and the finished screen goes both to the caller and into the refs.
 */
using System.Numerics;
using Flickfist.Engine;
using static Flickfist.Game.UiKit;

namespace Flickfist.Game;

/// <summary>The coin toss's title and who won it.</summary>
public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly CoinTossRefs CoinToss = new();
    }

    public sealed class CoinTossRefs
    {
        public CoinTossUI Screen = null!;
    }

    private static CoinTossUI BuildCoinToss(RectTransform root, CoinTossRefs r)
    {
        var (screen, panel, column) = ScreenHolder<CoinTossUI>("CoinTossUI", root);
        r.Screen = screen;
        Backdrop(panel, "Shade", ScreenPalette.NavyDeep with { A = 1f }, VerticalShade(0.7f, 0f, 0.55f), catchesPointer: false);

        screen.Title = UiText("Title", column, "COIN TOSS", 120, Color.White);
        screen.Title.RectTransform.Centre(Top(), new Vector2(0, -300), new Vector2(1000, 150));
        screen.Title.EffectDistance = new Vector2(6, -6);
        // Placed by their centres, the title covers 225 to 375 below the top and this hint 375 to
        // 445, so moving or resizing one means adjusting the other.
        var hint = UiText("Hint", column, "who flicks first?", 50, new Color(0.80f, 0.86f, 1f));
        hint.RectTransform.Centre(Top(), new Vector2(0, -410), new Vector2(1000, 70));

        screen.ResultsText = UiText("ResultsText", column, "", 100, ScreenPalette.Gold);
        screen.ResultsText.RectTransform.Centre(Bottom(), new Vector2(0, 640), new Vector2(1040, 260));
        screen.ResultsText.EffectDistance = new Vector2(6, -6);
        // Off and empty from the start, so showing a result takes both a text and switching this
        // object on.
        screen.ResultsText.GameObject.SetActive(false);

        panel.SetActive(false);
        return screen;
    }
}
