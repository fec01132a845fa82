/*
 * Builds the card shown when a match ends, as hidden objects whose references go to EndUI,
 * RewardShow and ResultRefs; showing and filling them is left to those components. BuildScreens
 * calls BuildEnd, which lays out the heading, league and payout rows, then calls BuildRewardShow
 * for the totals and flying pieces, and last BuildDuelEnd. That order matters, because the duel
 * part is handed the totals row that BuildRewardShow creates. Solo and duel endings share one
 * card, with some of their widgets in the same places. Confetti also serves the rank-up panel.
 */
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

    /// <summary>
    /// The fields stay null until BuildEnd and BuildDuelEnd fill them. BuildProgression passes
    /// League on to RankMgr, so the screens have to be built before the progression.
    /// </summary>
    public sealed class ResultRefs
    {
        public EndUI Screen = null!;
        public Button ContinueButton = null!;
        public Text League = null!;

        /// <summary>A duel's two ways on: another duel, the loser opening it, or the menu.</summary>
        public Button RematchButton = null!;
        public Button MenuButton = null!;
    }

    private static EndUI BuildEnd(RectTransform root, ResultRefs r)
    {
        var (screen, panel, column) = ScreenHolder<EndUI>("EndUI", root);
        // Twice the card's furthest reach from the column's centre: half its height of 1200 plus
        // its lift of 80 is 680, and 680 × 2 = 1360. Change the card's height or lift and this has
        // to follow.
        column.GameObject.AddComponent<LandscapeZoom>().Fit = 1360f;
        r.Screen = screen;
        Backdrop(panel, "Dim", ScreenPalette.Dim, null, catchesPointer: true);

        // Lifted so that CONTINUE stays above where the menu's upgrade cards come up: a second press after the
        // scene reloads must not buy an upgrade.
        var card = UiCard("Card", column, Middle(), new Vector2(0, 80), new Vector2(900, 1200));
        screen.ResultsText = UiText("ResultsText", card, "", 130, ScreenPalette.Green);
        screen.ResultsText.RectTransform.Centre(Top(), new Vector2(0, -125), new Vector2(880, 160));
        screen.ResultsText.EffectDistance = new Vector2(7, -7);

        // Empty here because RankMgr receives this text as its EndPanelLeague.
        r.League = UiLabel("EndPanelLeague", card, "", 52, ScreenPalette.Gold);
        r.League.RectTransform.Centre(Top(), new Vector2(0, -245), new Vector2(820, 70));

        var trophyRow = UiImage("TrophyRow", card, new Color(1, 1, 1, 0.08f), ImageShape.RoundedRect);
        trophyRow.RaycastTarget = false;
        trophyRow.CornerRadius = 36;
        trophyRow.RectTransform.Place(Middle(), new Vector2(0, 185), new Vector2(760, 180));
        // The row is 760 wide, so its left edge is at -380 and the icon's centre lies 100 inside
        // it, at -280. RewardShow's TrophyFrom repeats that place.
        TrophyIcon(trophyRow.RectTransform, new Vector2(-380 + 100, 0), 110);
        var trophyLabel = UiText("Label", trophyRow.RectTransform, "TROPHIES", 44, new Color(0.72f, 0.80f, 1f), TextAnchor.MiddleLeft);
        trophyLabel.Effect = TextEffect.None;
        trophyLabel.RectTransform.Set(new(0, 0), new(0, 1), new(0, 0.5f), new(190, 0), new(280, 0));
        screen.TrophyRewardText = UiText("TrophyRewardText", trophyRow.RectTransform, "+0", 92, Color.White, TextAnchor.MiddleRight);
        screen.TrophyRewardText.RectTransform.Stretch(44);

        var coinRow = UiImage("CurrencyRow", card, new Color(1, 1, 1, 0.08f), ImageShape.RoundedRect);
        coinRow.RaycastTarget = false;
        coinRow.CornerRadius = 36;
        // 200 below the trophy row, which leaves a gap of 20 between two rows 180 tall. CoinFrom
        // repeats this height.
        coinRow.RectTransform.Place(Middle(), new Vector2(0, -15), new Vector2(760, 180));
        CoinIcon(coinRow.RectTransform, new Vector2(-380 + 100, 0), 110);
        var coinLabel = UiText("Label", coinRow.RectTransform, "COINS", 44, new Color(0.72f, 0.80f, 1f), TextAnchor.MiddleLeft);
        coinLabel.Effect = TextEffect.None;
        coinLabel.RectTransform.Set(new(0, 0), new(0, 1), new(0, 0.5f), new(190, 0), new(280, 0));
        screen.CurrencyRewardText = UiText("CurrencyRewardText", coinRow.RectTransform, "+0", 92, ScreenPalette.Gold, TextAnchor.MiddleRight);
        screen.CurrencyRewardText.RectTransform.Stretch(44);

        screen.Rewards = BuildRewardShow(card);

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

        // These four give way to the duel's widgets. A new payout widget on the card belongs in
        // this list too, or EndUI will not know of it as one.
        BuildDuelEnd(card, screen, r, [trophyRow.GameObject, coinRow.GameObject, screen.Rewards.TotalsRow, r.League.GameObject]);

        panel.SetActive(false);
        return screen;
    }

    /// <summary>A duel's end on the same card: who won, the rematch and the menu in the rewards' place (a duel pays none).</summary>
    private static void BuildDuelEnd(RectTransform card, EndUI screen, ResultRefs r, GameObject[] payout)
    {
        screen.PayoutRows = payout;
        var note = UiLabel("DuelNote", card, "THE LOSER FLICKS FIRST", 48, Color.White);
        // The same box as the league label, so the two must not be visible together.
        note.RectTransform.Centre(Top(), new Vector2(0, -245), new Vector2(820, 70));
        note.GameObject.SetActive(false);
        screen.DuelNote = note;

        // Spans -80 to 100 on the card, across the coin row's -105 to 75, so it only fits once the
        // payout rows are hidden.
        var rematch = UiButton("RematchButton", card, "REMATCH", ScreenPalette.Gold, ScreenPalette.GoldEdge, ScreenPalette.Ink, 84,
            Middle(), new Vector2(0, 10), new Vector2(680, 180), ImageShape.RoundedRect, depth: 18);
        rematch.Label!.Effect = TextEffect.None;
        // The match controller is looked up at each press rather than captured while the scene is
        // being built; with no instance, the press does nothing.
        rematch.Button.OnClick.AddListener(() => GameMgr.Instance?.Rematch());
        // CONTINUE also claims the default focus, and both it and MENU act as cancel, so only one
        // ending's buttons should be active at a time.
        rematch.Button.DefaultFocus = true;
        rematch.Root.GameObject.SetActive(false);
        screen.RematchButton = rematch.Button;
        r.RematchButton = rematch.Button;

        var menu = UiButton("MenuButton", card, "MENU", ScreenPalette.NavyLight, ScreenPalette.Navy with { A = 1f }, Color.White, 70,
            Middle(), new Vector2(0, -230), new Vector2(560, 150), ImageShape.RoundedRect, depth: 14);
        menu.Button.OnClick.AddListener(() => GameMgr.Instance?.LeaveDuel());
        // Back from a duel's result is the way to the menu.
        menu.Button.IsCancel = true;
        menu.Root.GameObject.SetActive(false);
        screen.MenuButton = menu.Button;
        r.MenuButton = menu.Button;
    }

    /// <summary>
    /// The account's totals on the card, under the rewards, and what flies into them: a coin or a trophy
    /// for every few paid, and the confetti of a win.
    /// </summary>
    private static RewardShow BuildRewardShow(RectTransform card)
    {
        var show = card.GameObject.AddComponent<RewardShow>();
        var totals = UiImage("Totals", card, ScreenPalette.NavyLight, ImageShape.Pill);
        totals.RaycastTarget = false;
        totals.RectTransform.Place(Middle(), new Vector2(0, -195), new Vector2(760, 100));
        show.TotalsRow = totals.GameObject;
        var caption = UiText("Caption", totals.RectTransform, "TOTAL", 36, new Color(0.72f, 0.80f, 1f), TextAnchor.MiddleLeft);
        caption.Effect = TextEffect.None;
        caption.RectTransform.Set(new(0, 0), new(0, 1), new(0, 0.5f), new(40, 0), new(160, 0));
        TrophyIcon(totals.RectTransform, new Vector2(-150, 0), 64);
        show.TrophyTotal = UiText("TrophyTotal", totals.RectTransform, "0", 56, Color.White, TextAnchor.MiddleLeft);
        // Spans -100 to 80, between the trophy icon ending at -118 and the coin icon starting at
        // 88. A wider box would run into the coin.
        show.TrophyTotal.RectTransform.Place(Middle(), new Vector2(-10, 0), new Vector2(180, 80));
        CoinIcon(totals.RectTransform, new Vector2(120, 0), 64);
        show.CoinTotal = UiText("CoinTotal", totals.RectTransform, "0", 56, ScreenPalette.Gold, TextAnchor.MiddleLeft);
        show.CoinTotal.RectTransform.Place(Middle(), new Vector2(260, 0), new Vector2(200, 80));

        // Card-local places: the reward rows' icons and the totals' icons.
        show.TrophyFrom = new Vector2(-280, 185);
        // The totals row's centre (0, -195) plus its icon's offset (-150, 0). These four places
        // are typed in, not read from the layout, so moving a row or an icon means changing them
        // by hand.
        show.TrophyTo = new Vector2(-150, -195);
        show.CoinFrom = new Vector2(-280, -15);
        show.CoinTo = new Vector2(120, -195);
        show.TrophyFlyers = Flyers(card, "TrophyFlyer", 6, rt => TrophyIcon(rt, Vector2.Zero, 70));
        show.CoinFlyers = Flyers(card, "CoinFlyer", 10, rt => CoinIcon(rt, Vector2.Zero, 70));

        // Under the card's lettering, over its face: the paper never covers what the card says.
        var confetti = Confetti(card);
        // Later siblings draw on top, and the holder was created last. Index 1 leaves just the
        // card's first child beneath it, while the rows, buttons and flyers stay above.
        confetti.Transform.SetSiblingIndex(1);
        show.Confetti = confetti;
        return show;
    }

    /// <summary>
    /// Makes a fixed set of holders at the card's centre, has the callback draw an icon into each,
    /// and hides them. The array's length is therefore the number of pieces available to fly at
    /// once.
    /// </summary>
    private static RectTransform[] Flyers(RectTransform card, string name, int count, Action<RectTransform> draw)
    {
        var flyers = new RectTransform[count];
        for (var i = 0; i < count; i++)
        {
            var rt = RectTransform.Create(name + i, card).Place(Middle(), Vector2.Zero, new Vector2(70, 70));
            draw(rt);
            rt.GameObject.SetActive(false);
            flyers[i] = rt;
        }
        return flyers;
    }

    /// <summary>Paper confetti of many colours over a panel, stretched to it, its pieces hidden until thrown.</summary>
    private static PaperConfetti Confetti(RectTransform over)
    {
        // The holder itself stays active and only its pieces are switched off. It is appended as
        // the last child, so a caller wanting it lower must build it early, as the rank-up panel
        // does, or move it.
        var holder = RectTransform.Create("Confetti", over).Stretch();
        var confetti = holder.GameObject.AddComponent<PaperConfetti>();
        Color[] paper =
        [
            new(0.95f, 0.26f, 0.30f), new(1f, 0.80f, 0.20f), new(0.25f, 0.55f, 1f), new(0.30f, 0.85f, 0.45f),
            new(0.95f, 0.45f, 0.85f), new(1f, 0.55f, 0.15f), new(0.35f, 0.90f, 0.95f), new(0.97f, 0.97f, 0.97f),
        ];
        // With eight colours, 48 pieces give six of each.
        var pieces = new Image[48];
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = UiImage("Confetti" + i, holder, paper[i % paper.Length], ImageShape.RoundedRect);
            piece.CornerRadius = 4;
            piece.RaycastTarget = false;
            // Every third piece is larger. As 3 and 8 share no factor, the sizes spread over the
            // colours: each has two large and four small. Piece 9, for example, takes colour 1 and
            // is large.
            piece.RectTransform.Place(Middle(), Vector2.Zero, i % 3 == 0 ? new Vector2(22, 30) : new Vector2(16, 24));
            piece.GameObject.SetActive(false);
            pieces[i] = piece;
        }
        confetti.Pieces = pieces;
        return confetti;
    }
}
