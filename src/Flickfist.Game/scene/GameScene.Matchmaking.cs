/*
 * Builds the matchmaking screen as a tree of UI objects and hands the pieces that change at run
 * time to its FindingEnemyUI component. BuildFindingEnemy lays out the screen and calls StatBlock
 * for each side's card; StatBlock calls StatRow for its figures and stores the value texts on the
 * card's StatUI. Elements are first placed at fixed spots, then registered with the ScreenLayout,
 * which holds a tall and a landscape placement for them. The panel is left inactive, so building
 * it shows nothing.
 */
using System.Numerics;
using Flickfist.Engine;
using static Flickfist.Game.Icons;
using static Flickfist.Game.UiKit;

namespace Flickfist.Game;

/// <summary>Matchmaking: the player's card, the search, then the opponent's card and the call to get ready.</summary>
public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly MatchmakingRefs Matchmaking = new();
    }

    public sealed class MatchmakingRefs
    {
        /// <summary>
        /// Null until BuildFindingEnemy assigns it, so nothing may read it before the screen is
        /// built.
        /// </summary>
        public FindingEnemyUI Screen = null!;
    }

    private static FindingEnemyUI BuildFindingEnemy(RectTransform root, MatchmakingRefs r, ScreenLayout layout)
    {
        var (screen, panel, column) = ScreenHolder<FindingEnemyUI>("FindingEnemyUI", root);
        r.Screen = screen;
        // Unlike the HUD's shade, this one takes the pointer, so presses stop here and do not
        // reach the drag control's canvas beneath.
        Backdrop(panel, "Backdrop", ScreenPalette.NavyDeep, VerticalShade(0.95f, 0.78f, 0.95f), catchesPointer: true);

        var header = UiText("Header", column, "MATCHMAKING", 72, Color.White);
        header.RectTransform.Centre(Top(), new Vector2(0, -150), new Vector2(1000, 100));

        // Cards are 560 high and centred 430 from the middle, so their inner edges lie 150 out,
        // clear of the 180-high VS, which reaches 90.
        screen.PlayerStats = StatBlock("PlayerStats", column, new Vector2(0, 430), ScreenPalette.Blue, "YOU");

        var vs = UiText("Versus", column, "VS", 150, ScreenPalette.Gold);
        vs.RectTransform.Place(Middle(), new Vector2(0, 0), new Vector2(400, 180));
        vs.EffectDistance = new Vector2(7, -7);

        var searching = RectTransform.Create("SearchingPanel", column).Place(Middle(), new Vector2(0, -430), new Vector2(900, 560));
        var searchCard = UiImage("Card", searching, ScreenPalette.Navy, ImageShape.RoundedRect);
        searchCard.CornerRadius = 44;
        searchCard.RaycastTarget = false;
        searchCard.RectTransform.Stretch();
        var searchText = UiText("Text", searching, "FINDING OPPONENT", 62, Color.White);
        searchText.RectTransform.Place(Middle(), new Vector2(0, 70), new Vector2(860, 80));
        var dots = searching.GameObject.AddComponent<SearchingDots>();
        dots.Dots = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            var dot = UiImage("Dot" + i, searching, ScreenPalette.Gold, ImageShape.Circle);
            dot.RaycastTarget = false;
            // Offsets come out as -90, 0 and 90; at 54 wide the dots stand 36 apart.
            dot.RectTransform.Place(Middle(), new Vector2((i - 1) * 90, -60), new Vector2(54, 54));
            dots.Dots[i] = dot.Transform;
        }
        screen.SearchingPanel = searching.GameObject;

        // Same place and size as the searching panel, since the opponent's card takes its spot. It
        // starts active but at zero alpha, while the searching panel starts visible.
        var found = RectTransform.Create("FoundPanel", column).Place(Middle(), new Vector2(0, -430), new Vector2(900, 560));
        var foundGroup = found.GameObject.AddComponent<CanvasGroup>();
        foundGroup.Alpha = 0f;
        screen.FoundPanel = foundGroup;
        // The found panel already carries the offset, so the card sits at its centre and fills it
        // exactly.
        screen.EnemyStats = StatBlock("EnemyStats", found, Vector2.Zero, ScreenPalette.Red, "OPPONENT");

        var ready = UiText("StartingText", column, "GET READY!", 120, ScreenPalette.Gold);
        ready.RectTransform.Centre(Bottom(), new Vector2(0, 150), new Vector2(1040, 150));
        ready.EffectDistance = new Vector2(6, -6);
        ready.GameObject.AddComponent<PopOnEnable>();
        ready.GameObject.SetActive(false);
        screen.StartingText = ready;

        // Tall: the cards grow and move apart into the height. Landscape: the two cards side by side with
        // VS between them, the header and GET READY! above and below.
        var mid = Middle();
        var player = screen.PlayerStats.GameObject.Rt();
        // Tall first, then landscape. At scale 1.1 a card's half height is 308, so at 520 its
        // inner edge is 212 from the middle; side by side its half width is 495, so at 900 the
        // edge is 405 out, beyond the enlarged VS's 260.
        layout.Add(player, new Placement(mid, mid, new Vector2(0, 520), 1.1f), new Placement(mid, mid, new Vector2(-900, 0), 1.1f));
        layout.Add(vs.RectTransform, new Placement(mid, mid, Vector2.Zero, 1.2f), new Placement(mid, mid, Vector2.Zero, 1.3f));
        layout.Add(searching, new Placement(mid, mid, new Vector2(0, -520), 1.1f), new Placement(mid, mid, new Vector2(900, 0), 1.1f));
        // Must stay equal to the searching panel's pair, or the card would appear somewhere other
        // than where the search was shown.
        layout.Add(found, new Placement(mid, mid, new Vector2(0, -520), 1.1f), new Placement(mid, mid, new Vector2(900, 0), 1.1f));
        layout.Widen(column);

        panel.SetActive(false);
        return screen;
    }

    /// <summary>A player's card: an avatar, the name, and three stat rows.</summary>
    private static StatUI StatBlock(string name, RectTransform parent, Vector2 position, Color accent, string tag)
    {
        var block = RectTransform.Create(name, parent).Place(Middle(), position, new Vector2(900, 560));
        var stat = block.GameObject.AddComponent<StatUI>();
        var card = UiImage("Card", block, ScreenPalette.Navy, ImageShape.RoundedRect);
        card.CornerRadius = 44;
        card.RaycastTarget = false;
        card.RectTransform.Stretch();
        var band = UiImage("Band", block, accent with { A = 0.9f }, ImageShape.RoundedRect);
        band.CornerRadius = 44;
        band.RaycastTarget = false;
        // Anchored across the card's full top edge, so the zero width adds nothing; its radius
        // matches the card's to keep the corners flush.
        band.RectTransform.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 150));

        var avatarRing = UiImage("AvatarRing", block, Color.White, ImageShape.Circle);
        avatarRing.RaycastTarget = false;
        avatarRing.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -22), new Vector2(150, 150));
        var avatar = UiImage("Avatar", avatarRing.RectTransform, accent, ImageShape.Circle);
        avatar.RaycastTarget = false;
        // The inset of 10 leaves the white ring showing as a rim round the accent disc.
        avatar.RectTransform.Stretch(10);
        PersonIcon(avatar.RectTransform, new Vector2(0, -4), 92, Color.White);

        var tagText = UiText("Tag", block, tag, 36, Color.White, TextAnchor.MiddleLeft);
        tagText.Effect = TextEffect.None;
        // Starts 30 right of the avatar ring, which ends at 190; the width of -250 makes it 650 on
        // a 900 card, stopping 30 short of the right edge.
        tagText.RectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new(220, -20), new(-250, 44));
        stat.NameText = UiText("Name", block, "???", 70, Color.White, TextAnchor.MiddleLeft);
        stat.NameText.MinFontSize = 40;
        stat.NameText.Verbatim = true;
        stat.NameText.RectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new(220, -62), new(-250, 84));

        // Rows are 92 high and 110 apart, leaving gaps of 18; the last ends at 527 of the card's
        // 560, so a fourth would not fit.
        stat.StrengthStat = StatRow(block, "STRENGTH", -215);
        stat.AccuracyStat = StatRow(block, "ACCURACY", -325);
        stat.WinStat = StatRow(block, "TROPHIES", -435);
        return stat;
    }

    /// <summary>
    /// Returns only the value text, showing a dash until it is set; the label stays fixed.
    /// </summary>
    private static Text StatRow(RectTransform block, string label, float y)
    {
        var row = UiImage(label + "Row", block, new Color(1, 1, 1, 0.07f), ImageShape.Pill);
        row.RaycastTarget = false;
        row.RectTransform.Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, y), new(-80, 92));
        var name = UiText("Label", row.RectTransform, label, 44, new Color(0.72f, 0.80f, 1f), TextAnchor.MiddleLeft);
        name.Effect = TextEffect.None;
        // Label and value fill the same inset area and are kept apart only by their opposite
        // alignment.
        name.RectTransform.Stretch(36);
        var value = UiText("Value", row.RectTransform, "-", 52, Color.White, TextAnchor.MiddleRight);
        value.RectTransform.Stretch(36);
        return value;
    }
}
