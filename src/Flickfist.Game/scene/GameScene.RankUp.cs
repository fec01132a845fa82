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
        public LeagueBadge Badge = null!;
        public PaperConfetti Confetti = null!;
    }

    /// <summary>A league badge of the given size, centred at a point of its parent's middle; painted when it is shown.</summary>
    private static LeagueBadge BuildLeagueBadge(RectTransform parent, Vector2 centre, float size)
    {
        var holder = RectTransform.Create("LeagueBadge", parent).Place(Middle(), centre, new Vector2(size, size));
        var badge = holder.GameObject.AddComponent<LeagueBadge>();
        badge.Size = size;
        badge.Burst = BadgePart(holder, "Burst", ImageShape.Rect, Vector2.Zero, new Vector2(size * 1.2f, size * 1.2f));
        badge.Burst.GameObject.SetActive(false);
        badge.Rim = BadgePart(holder, "Rim", ImageShape.Circle, Vector2.Zero, new Vector2(size, size));
        badge.Face = BadgePart(holder, "Face", ImageShape.Circle, Vector2.Zero, new Vector2(size * 0.82f, size * 0.82f));
        badge.Shine = BadgePart(holder, "Shine", ImageShape.Circle, new Vector2(-size * 0.16f, size * 0.18f), new Vector2(size * 0.26f, size * 0.18f));
        var initial = UiLabel("Initial", holder, "", size * 0.46f, Color.White);
        initial.Effect = TextEffect.None;
        initial.RectTransform.Place(Middle(), new Vector2(0, 4), new Vector2(size, size * 0.6f));
        badge.Initial = initial;
        // The pips run along the lower rim, one per league climbed, centred under the initial.
        var pips = new Image[8];
        for (var i = 0; i < pips.Length; i++)
        {
            var a = MathF.PI * (1.5f + (i - 3.5f) * 0.12f);
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (size * 0.455f);
            pips[i] = BadgePart(holder, "Pip" + i, ImageShape.Circle, at, new Vector2(size * 0.075f, size * 0.075f));
            pips[i].Color = ScreenPalette.Gold;
        }
        badge.Pips = pips;
        badge.PipRadius = size * 0.455f;
        return badge;
    }

    private static Image BadgePart(RectTransform parent, string name, ImageShape shape, Vector2 at, Vector2 size)
    {
        var image = UiImage(name, parent, Color.White, shape);
        image.RaycastTarget = false;
        image.RectTransform.Place(Middle(), at, size);
        return image;
    }

    /// <summary>A dimmed screen with the new league's name and a button that closes it, hidden; build it last, so it covers the screens.</summary>
    private static void BuildRankUp(RectTransform root, RankUpRefs r)
    {
        var panel = RectTransform.Create("RankUpPanel", root).Stretch();
        var dim = panel.GameObject.AddComponent<Image>();
        dim.Color = ScreenPalette.RankUpDim; // takes the pointer, so nothing behind is pressed by mistake
        // Over the dimming and under the card: the table's own confetti falls behind the dim, unseen.
        r.Confetti = Confetti(panel);

        // The card pops as it opens; its holder grows it in landscape.
        var zoom = RectTransform.Create("Zoom", panel).Stretch();
        zoom.GameObject.AddComponent<LandscapeZoom>().Fit = 1100f;
        var card = RectTransform.Create("Card", zoom).Place(Middle(), new Vector2(0, 60), new Vector2(880, 980));
        var cardImage = card.GameObject.AddComponent<Image>();
        cardImage.Color = ScreenPalette.NavyDeep;
        cardImage.Shape = ImageShape.RoundedRect;
        cardImage.CornerRadius = 48;

        var title = UiLabel("Title", card, "NEW LEAGUE!", 96, ScreenPalette.Green);
        title.RectTransform.Place(Top(), new Vector2(0, -70), new Vector2(840, 120));
        r.Badge = BuildLeagueBadge(card, new Vector2(0, 150), 230f);
        var caption = UiLabel("Caption", card, "YOU HAVE BEEN PROMOTED TO", 40, Color.White);
        caption.RectTransform.Place(Middle(), new Vector2(0, -10), new Vector2(840, 60));
        var league = UiLabel("NewLeague", card, "", 76, ScreenPalette.Gold);
        league.RectTransform.Place(Middle(), new Vector2(0, -100), new Vector2(840, 100));

        // The same chunky button as every other screen's main action.
        var close = UiButton("CloseButton", card, "GREAT!", ScreenPalette.Gold, ScreenPalette.GoldEdge, ScreenPalette.Ink, 68,
            Bottom(), new Vector2(0, 110), new Vector2(460, 140), ImageShape.RoundedRect, depth: 14);
        close.Label!.Effect = TextEffect.None;
        var closeButton = close.Button;
        closeButton.IsCancel = true;
        closeButton.DefaultFocus = true;
        var panelObject = panel.GameObject;
        closeButton.OnClick.AddListener(() => panelObject.SetActive(false));

        card.GameObject.AddComponent<PopOnEnable>().Peak = 1.15f;
        panelObject.SetActive(false);
        r.Panel = panelObject;
        r.League = league;
    }
}
