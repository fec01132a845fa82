using System.Numerics;
using Flickfist.Engine;
using static Flickfist.Game.Icons;
using static Flickfist.Game.UiKit;

namespace Flickfist.Game;

/// <summary>The result card: who won, the league, the rewards and the button back to the menu.</summary>
public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly ResultRefs Result = new();
    }

    public sealed class ResultRefs
    {
        public EndUI Screen = null!;
        public Button ContinueButton = null!;
        public Text League = null!;
    }

    private static EndUI BuildEnd(RectTransform root, ResultRefs r)
    {
        var (screen, panel, column) = ScreenHolder<EndUI>("EndUI", root);
        r.Screen = screen;
        Backdrop(panel, "Dim", ScreenPalette.Dim, null, catchesPointer: true);

        var card = UiCard("Card", column, Middle(), new Vector2(0, 0), new Vector2(900, 1040));
        screen.ResultsText = UiText("ResultsText", card, "", 130, ScreenPalette.Green);
        screen.ResultsText.RectTransform.Centre(Top(), new Vector2(0, -125), new Vector2(880, 160));
        screen.ResultsText.EffectDistance = new Vector2(7, -7);

        r.League = UiLabel("EndPanelLeague", card, "", 52, ScreenPalette.Gold);
        r.League.RectTransform.Centre(Top(), new Vector2(0, -245), new Vector2(820, 70));

        var trophyRow = UiImage("TrophyRow", card, new Color(1, 1, 1, 0.08f), ImageShape.RoundedRect);
        trophyRow.RaycastTarget = false;
        trophyRow.CornerRadius = 36;
        trophyRow.RectTransform.Place(Middle(), new Vector2(0, 110), new Vector2(760, 180));
        TrophyIcon(trophyRow.RectTransform, new Vector2(-380 + 100, 0), 110);
        var trophyLabel = UiText("Label", trophyRow.RectTransform, "TROPHIES", 44, new Color(0.72f, 0.80f, 1f), TextAnchor.MiddleLeft);
        trophyLabel.Effect = TextEffect.None;
        trophyLabel.RectTransform.Set(new(0, 0), new(0, 1), new(0, 0.5f), new(190, 0), new(280, 0));
        screen.TrophyRewardText = UiText("TrophyRewardText", trophyRow.RectTransform, "+0", 92, Color.White, TextAnchor.MiddleRight);
        screen.TrophyRewardText.RectTransform.Stretch(44);

        var coinRow = UiImage("CurrencyRow", card, new Color(1, 1, 1, 0.08f), ImageShape.RoundedRect);
        coinRow.RaycastTarget = false;
        coinRow.CornerRadius = 36;
        coinRow.RectTransform.Place(Middle(), new Vector2(0, -95), new Vector2(760, 180));
        CoinIcon(coinRow.RectTransform, new Vector2(-380 + 100, 0), 110);
        var coinLabel = UiText("Label", coinRow.RectTransform, "COINS", 44, new Color(0.72f, 0.80f, 1f), TextAnchor.MiddleLeft);
        coinLabel.Effect = TextEffect.None;
        coinLabel.RectTransform.Set(new(0, 0), new(0, 1), new(0, 0.5f), new(190, 0), new(280, 0));
        screen.CurrencyRewardText = UiText("CurrencyRewardText", coinRow.RectTransform, "+0", 92, ScreenPalette.Gold, TextAnchor.MiddleRight);
        screen.CurrencyRewardText.RectTransform.Stretch(44);

        var cont = UiButton("ContinueButton", card, "CONTINUE", ScreenPalette.Gold, ScreenPalette.GoldEdge, ScreenPalette.Ink, 84,
            Bottom(), new Vector2(0, 135), new Vector2(680, 180), ImageShape.RoundedRect, depth: 18);
        cont.Label!.Effect = TextEffect.None;
        cont.Button.OnClick.AddListener(screen.ResetTemp);
        cont.Root.GameObject.SetActive(false);
        // Back from the result is the way on to the menu.
        cont.Button.IsCancel = true;
        cont.Button.DefaultFocus = true;
        screen.ContinueButton = cont.Button;
        r.ContinueButton = cont.Button;

        panel.SetActive(false);
        return screen;
    }
}
