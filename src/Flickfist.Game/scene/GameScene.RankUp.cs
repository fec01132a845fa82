using System.Numerics;
using Flickfist.Engine;
using static Flickfist.Game.UiKit;

namespace Flickfist.Game;

/// <summary>The rank-up panel: shown over every screen at the first start after a league rise.</summary>
public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly RankUpRefs RankUp = new();
    }

    public sealed class RankUpRefs
    {
        public GameObject Panel = null!;
        public Text League = null!;
    }

    /// <summary>A dimmed screen with the new league's name and a button that closes it, hidden; build it last, so it covers the screens.</summary>
    private static void BuildRankUp(RectTransform root, RankUpRefs r)
    {
        var panel = RectTransform.Create("RankUpPanel", root).Stretch();
        var dim = panel.GameObject.AddComponent<Image>();
        dim.Color = ScreenPalette.RankUpDim; // takes the pointer, so nothing behind is pressed by mistake

        var card = RectTransform.Create("Card", panel).Place(Middle(), new Vector2(0, 60), new Vector2(880, 720));
        var cardImage = card.GameObject.AddComponent<Image>();
        cardImage.Color = ScreenPalette.NavyDeep with { A = 0.98f };
        cardImage.Shape = ImageShape.RoundedRect;
        cardImage.CornerRadius = 48;

        var title = UiLabel("Title", card, "NEW LEAGUE!", 96, ScreenPalette.Green);
        title.RectTransform.Place(Top(), new Vector2(0, -70), new Vector2(840, 120));
        var caption = UiLabel("Caption", card, "You have been promoted to", 40, Color.White);
        caption.RectTransform.Place(Middle(), new Vector2(0, 80), new Vector2(840, 60));
        var league = UiLabel("NewLeague", card, "", 76, ScreenPalette.Gold);
        league.RectTransform.Place(Middle(), new Vector2(0, -20), new Vector2(840, 100));

        var close = RectTransform.Create("CloseButton", card).Place(Bottom(), new Vector2(0, 60), new Vector2(460, 140));
        var closeImage = close.GameObject.AddComponent<Image>();
        closeImage.Color = ScreenPalette.Gold;
        closeImage.Shape = ImageShape.Pill;
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.IsCancel = true;
        closeButton.DefaultFocus = true;
        var panelObject = panel.GameObject;
        closeButton.OnClick.AddListener(() => panelObject.SetActive(false));
        var closeLabel = UiLabel("Label", close, "GREAT!", 60, ScreenPalette.RankUpInk);
        closeLabel.Effect = TextEffect.None;
        closeLabel.RectTransform.Stretch();

        card.GameObject.AddComponent<PopOnEnable>().Peak = 1.15f;
        panelObject.SetActive(false);
        r.Panel = panelObject;
        r.League = league;
    }
}
