using System.Numerics;
using Flickfist.Engine;
using static Flickfist.Game.UiKit;

namespace Flickfist.Game;

/// <summary>The duel's screen (who plays what) and, in a duel, each player's prompt at their end of the screen.</summary>
public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly DuelRefs Duel = new();
    }

    public sealed class DuelRefs
    {
        public DuelUI Screen = null!;
        public Button NearButton = null!, FarButton = null!, StartButton = null!, BackButton = null!;

        /// <summary>The menu's way in, over the upgrade cards.</summary>
        public Button MenuButton = null!;

        public DuelPrompts Prompts = null!;
    }

    private static DuelUI BuildDuelScreen(RectTransform root, DuelRefs r)
    {
        var (screen, panel, column) = ScreenHolder<DuelUI>("DuelUI", root);
        column.GameObject.AddComponent<LandscapeZoom>().Fit = 1600f;
        r.Screen = screen;
        Backdrop(panel, "Dim", ScreenPalette.Dim, null, catchesPointer: true);

        var card = UiCard("Card", column, Middle(), Vector2.Zero, new Vector2(900, 1600));
        var title = UiText("Title", card, "DUEL A FRIEND", 84, ScreenPalette.Gold);
        title.RectTransform.Centre(Top(), new Vector2(0, -100), new Vector2(640, 110));

        // Player 2 sits across the table: their hand, and their row, at the top.
        (r.FarButton, screen.FarDevice, screen.FarKeys) = DuelSeat(card, "Far", "PLAYER 2 · TOP HAND", 360);
        (r.NearButton, screen.NearDevice, screen.NearKeys) = DuelSeat(card, "Near", "PLAYER 1 · BOTTOM HAND", -60);
        screen.FarButton = r.FarButton;
        screen.NearButton = r.NearButton;

        var note = UiLabel("Level", card, "NO UPGRADES: BOTH HANDS AT LEVEL 0", 40, new Color(0.72f, 0.80f, 1f));
        note.RectTransform.Centre(Middle(), new Vector2(0, -380), new Vector2(820, 60));

        var start = UiButton("StartButton", card, "START", ScreenPalette.Gold, ScreenPalette.GoldEdge, ScreenPalette.Ink, 84,
            Bottom(), new Vector2(0, 130), new Vector2(560, 160), ImageShape.RoundedRect, depth: 16);
        start.Label!.Effect = TextEffect.None;
        start.Button.DefaultFocus = true;
        screen.StartButton = r.StartButton = start.Button;

        var back = UiButton("BackButton", card, "X", ScreenPalette.Red, ScreenPalette.RedEdge, Color.White, 60,
            new Vector2(1, 1), new Vector2(-36, -36), new Vector2(110, 110), ImageShape.Circle, depth: 10);
        back.Button.IsCancel = true;
        screen.BackButton = r.BackButton = back.Button;

        panel.SetActive(false);
        return screen;
    }

    /// <summary>One player's row: who they are, their device on a button that goes round the devices, its keys.</summary>
    private static (Button Pick, Text Device, Text Keys) DuelSeat(RectTransform card, string name, string who, float y)
    {
        var label = UiLabel(name + "Who", card, who, 46, Color.White);
        label.RectTransform.Centre(Middle(), new Vector2(0, y + 130), new Vector2(820, 64));
        var pick = UiButton(name + "Device", card, "", ScreenPalette.NavyLight, ScreenPalette.Navy with { A = 1f }, Color.White, 0,
            Middle(), new Vector2(0, y), new Vector2(720, 130), ImageShape.RoundedRect, depth: 12);
        var device = UiText("Label", pick.Face, "", 56, Color.White);
        device.RectTransform.Stretch(20);
        var keys = UiLabel(name + "Keys", card, "", 34, Color.White);
        keys.Wrap = true;
        keys.RectTransform.Centre(Middle(), new Vector2(0, y - 115), new Vector2(820, 80));
        return (pick.Button, device, keys);
    }

    /// <summary>
    /// The menu's small way into a duel, in the gap over the upgrade cards (PLAY stands too near the foot of a
    /// small window for a button under it): it goes wherever the layout puts the cards, and moves nothing.
    /// </summary>
    private static Button BuildDuelMenuButton(RectTransform upgrades)
    {
        var button = UiButton("DuelButton", upgrades, "DUEL A FRIEND", ScreenPalette.NavyLight, ScreenPalette.Navy with { A = 1f }, Color.White, 32,
            Top(), new Vector2(0, 46), new Vector2(400, 62), ImageShape.Pill, depth: 6);
        button.Label!.Effect = TextEffect.None;
        return button.Button;
    }

    /// <summary>
    /// In a duel, each player's prompt: player 1's at the foot of the screen, player 2's at its top, turned half
    /// round to be read from across the table.
    /// </summary>
    private static DuelPrompts BuildDuelPrompts(RectTransform root)
    {
        var holder = RectTransform.Create("DuelPrompts", root).Stretch();
        var prompts = holder.GameObject.AddComponent<DuelPrompts>();
        prompts.NearPrompt = DuelPrompt(holder, "NearPrompt", new Vector2(0.5f, 0f), new Vector2(0, MatchCues.PromptY));
        prompts.FarPrompt = DuelPrompt(holder, "FarPrompt", new Vector2(0.5f, 1f), new Vector2(0, -420));
        prompts.FarPrompt.RectTransform.Turn = 180f;
        return prompts;
    }

    private static Text DuelPrompt(RectTransform holder, string name, Vector2 anchor, Vector2 at)
    {
        var text = UiText(name, holder, "", 52, Color.White);
        text.RectTransform.Set(anchor, anchor, new Vector2(0.5f, 0.5f), at, new Vector2(1000, 100));
        text.EffectDistance = new Vector2(4, -4);
        text.GameObject.SetActive(false);
        return text;
    }
}
