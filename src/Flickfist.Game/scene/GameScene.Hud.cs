using System.Numerics;
using Flickfist.Engine;
using static Flickfist.Game.UiKit;

namespace Flickfist.Game;

/// <summary>The match's HUD: the clock, each side's corner, the notifications and the prompt to drop the fist.</summary>
public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly HudRefs Hud = new();
    }

    public sealed class HudRefs
    {
        public GameUI Screen = null!;
        public Text Timer = null!;
    }

    /// <summary>In landscape: how far below the top each side's panel sits in its pane, and how much larger it is drawn.</summary>
    internal const float HudPaneTop = 160f, HudPaneScale = 1.7f;

    private static GameUI BuildHud(RectTransform root, HudRefs r, ScreenLayout layout)
    {
        var (screen, panel, column) = ScreenHolder<GameUI>("GameUI", root);
        r.Screen = screen;
        // In landscape the corners go out to the window's corners, clear of the table's far end.
        layout.Widen(column);
        // Nothing on the HUD takes the pointer: presses reach the drag control under it everywhere.
        Backdrop(panel, "Shade", ScreenPalette.NavyDeep with { A = 1f }, VerticalShade(0.55f, 0f, 0f), catchesPointer: false);

        var clock = UiPill("Clock", column, ScreenPalette.Navy, Top(), new Vector2(0, -90), new Vector2(300, 124));
        screen.TimerText = UiText("TimerText", clock, "30.00", 80, Color.White);
        screen.TimerText.RectTransform.Stretch();
        r.Timer = screen.TimerText;
        // Under the clock, so a screenshot or a recording of a match says it was not the game's own.
        if (GameRules.Current.IsCustom)
        {
            var mark = CustomRulesMark(column, TextAnchor.MiddleCenter);
            mark.RectTransform.Set(Top(), Top(), Top(), new Vector2(0, -160), new Vector2(420, 40));
        }

        (screen.PlayerName, screen.PlayerDamageText, screen.PlayerHitCounter) = HudCorner("Player", column, left: true, ScreenPalette.Blue);
        (screen.EnemyName, screen.EnemyDamageText, screen.EnemyHitCounter) = HudCorner("Enemy", column, left: false, ScreenPalette.Red);

        // A landscape window draws the canvas small (its scale follows the height) and leaves the sides
        // empty: the clock grows at the top, and each side's damage and hits move into the pane beside the
        // table, larger, where they read from arm's length and cover none of the table.
        foreach (var name in (ReadOnlySpan<string>)["PlayerCorner", "EnemyCorner"])
        {
            var corner = column.Transform.FindDeep(name)!.GameObject.Rt();
            var at = new Placement(corner.AnchorMin, corner.Pivot, corner.AnchoredPosition);
            layout.Add(corner, at, new Placement(corner.AnchorMin, new Vector2(0.5f, 1f), new Vector2(0, -HudPaneTop), HudPaneScale));
        }
        var clockAt = new Placement(Top(), Top() with { Y = 0.5f }, clock.AnchoredPosition);
        layout.Add(clock, clockAt, clockAt with { Position = clock.AnchoredPosition * 1.3f, Scale = 1.3f, AtEdge = true });

        screen.DamageGradient = Gradient.Even(Color.White, ScreenPalette.Gold, new Color(1f, 0.5f, 0.15f), new Color(1f, 0.16f, 0.12f));

        var note = UiText("NotificationText", column, "", 110, Color.White);
        note.RectTransform.Place(Middle(), new Vector2(0, GameUI.UpperPlace), new Vector2(1040, 150));
        note.EffectDistance = new Vector2(6, -6);
        note.Alpha = 0f;
        note.GameObject.SetActive(false);
        screen.NotificationText = note;

        var promptHolder = RectTransform.Create("TapToDrop", column).Centre(Bottom(), new Vector2(0, 560), new Vector2(1000, 110));
        promptHolder.GameObject.AddComponent<Breathe>().Amount = 0.06f;
        var prompt = UiText("TapToDropText", promptHolder, "TAP TO DROP YOUR FIST!", 58, ScreenPalette.Gold);
        prompt.RectTransform.Stretch();
        prompt.EffectDistance = new Vector2(5, -5);
        prompt.GameObject.AddComponent<PopOnEnable>();
        DevicePrompt.Attach(prompt, prompt.Value, "PRESS SPACE TO DROP YOUR FIST!", "PRESS A TO DROP YOUR FIST!");
        prompt.GameObject.SetActive(false);
        screen.TapToDropText = prompt.GameObject;

        panel.SetActive(false);
        return screen;
    }

    /// <summary>One side's corner: name, damage and a hit marker for each hit the match is played to, on a panel.</summary>
    private static (Text Name, Text Damage, Transform Markers) HudCorner(string side, RectTransform column, bool left, Color accent)
    {
        var x = left ? 0f : 1f;
        var sign = left ? 1f : -1f;
        var align = left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        var corner = RectTransform.Create(side + "Corner", column).Place(new Vector2(x, 1), new Vector2(sign * 24, -24), new Vector2(330, 280));
        var back = UiImage("Back", corner, ScreenPalette.Navy, ImageShape.RoundedRect);
        back.CornerRadius = 36;
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        var stripe = UiImage("Accent", corner, accent, ImageShape.Pill);
        stripe.RaycastTarget = false;
        stripe.RectTransform.Set(new(x, 0), new(x, 1), new(x, 0.5f), new(sign * 14, 0), new(12, -60));

        var name = UiText(side + "Name", corner, "", 44, Color.White, align);
        name.MinFontSize = 28;
        name.Verbatim = true;
        name.RectTransform.Set(new(0, 1), new(1, 1), new(0.5f, 1), new(sign * 8, -24), new(-70, 56));
        var damage = UiText(side + "DamageText", corner, "0.0%", 84, Color.White, align);
        damage.RectTransform.Set(new(x, 1), new(x, 1), new(x, 0.5f), new(sign * 38, -116), new(250, 96));
        damage.EffectDistance = new Vector2(5, -5);
        // Fitted once a hit, to the total the count runs up to, not again on every number it passes.
        damage.GetComponent<FitText>()!.Enabled = false;
        // A bare percentage could be anything; its caption says what it counts.
        var caption = UiText(side + "DamageLabel", corner, "DAMAGE", 26, ScreenPalette.HudCaption, align);
        caption.Effect = TextEffect.None;
        caption.RectTransform.Set(new(x, 1), new(x, 1), new(x, 0.5f), new(sign * 40, -168), new(250, 30));

        // White rings behind, the markers that fill red on top: the counter's children are the markers alone.
        var hits = GameRules.Current.HitsToWin;
        var row = HitMarkerRow(hits);
        var slots = RectTransform.Create(side + "HitSlots", corner).Place(new Vector2(x, 0), new Vector2(sign * 38, row.Bottom), new Vector2(HitRowWidth, row.Height));
        var markers = RectTransform.Create(side + "HitCounter", corner).Place(new Vector2(x, 0), new Vector2(sign * 38, row.Bottom), new Vector2(HitRowWidth, row.Height));
        for (var i = 0; i < hits; i++)
        {
            // Counted from the outer edge inward, top row first, so the first hit fills the marker nearest the corner.
            var (place, line) = (i % row.PerRow, i / row.PerRow);
            var at = new Vector2(sign * (row.Ring / 2 + place * row.Pitch), row.Rows == 1 ? 0 : (line == 0 ? 1 : -1) * (row.Ring + HitRowGap) / 2);
            var ring = UiImage("Slot" + i, slots, Color.White, ImageShape.Circle);
            ring.RaycastTarget = false;
            ring.RectTransform.Centre(new Vector2(x, 0.5f), at, new Vector2(row.Ring, row.Ring));
            var marker = UiImage("Hit" + i, markers, ScreenPalette.MarkerEmpty, ImageShape.Circle);
            marker.RaycastTarget = false;
            var inner = row.Ring * (48f / 62f);
            marker.RectTransform.Centre(new Vector2(x, 0.5f), at, new Vector2(inner, inner));
        }
        return (name, damage, markers.Transform);
    }

    /// <summary>The width the hit markers share in a corner, below its damage caption.</summary>
    private const float HitRowWidth = 230f;

    /// <summary>The space between the rows of a two-row count.</summary>
    private const float HitRowGap = 6f;

    /// <summary>
    /// How a corner lays out its hit markers: up to three rings at full size, up to five in one row that
    /// shrinks to stay in its width, and six to ten in two rows (the first the longer), each ring no
    /// taller than two rows leave room for between the caption and the corner's bottom edge.
    /// </summary>
    internal static (int Rows, int PerRow, float Ring, float Pitch, float Bottom, float Height) HitMarkerRow(int count)
    {
        const float fullRing = 62f, fullPitch = 84f, twoRowRing = 40f;
        var rows = count <= 5 ? 1 : 2;
        var perRow = (count + rows - 1) / rows;
        // Rings keep their spacing's proportion as they shrink: a row that must shrink spans the width exactly.
        var ring = perRow <= 3 ? fullRing : HitRowWidth / ((perRow - 1) * fullPitch / fullRing + 1f);
        if (rows == 2) ring = MathF.Min(ring, twoRowRing);
        var pitch = ring * fullPitch / fullRing;
        // One row sits where three always sat; two are centred a little lower, clear of the caption.
        return rows == 1 ? (1, perRow, ring, pitch, 30f, fullRing) : (2, perRow, ring, pitch, 52f - (ring + HitRowGap / 2), 2 * ring + HitRowGap);
    }
}
