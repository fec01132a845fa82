using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly TutorialRefs Tutorial = new();
    }

    public sealed class TutorialRefs
    {
        public TutorialMgr Manager = null!;

        /// <summary>The where-to-flick patch beside the fingertip (the tutorial's pocket hint).</summary>
        public GameObject PocketHint = null!;
    }

    // The overlays draw above the screens.
    internal const int TutorialCanvasOrder = 20;

    private static readonly Color HintNavy = new(0.05f, 0.08f, 0.2f, 0.72f);
    private static readonly Color HintGreen = new(0.2f, 0.85f, 0.35f);
    private static readonly Color HintRed = new(0.95f, 0.22f, 0.2f);
    private static readonly Color HintGold = new(1f, 0.78f, 0.3f);
    private static readonly Color TextShadow = new(0.02f, 0.03f, 0.08f, 0.9f);

    /// <summary>
    /// The tutorial: its manager with the managers, and its overlay on a canvas of its own. The overlay
    /// only shows; it never takes the pointer, so dragging and flicking reach the table beneath it.
    /// </summary>
    private static void BuildTutorial(Refs r)
    {
        var canvas = Canvas.Create("TutorialCanvas");
        canvas.SortOrder = TutorialCanvasOrder;

        var panel = RectTransform.Create("TutorialPanel", canvas.RectTransform).Stretch();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        // The tutorial's texts stay above the coin's path: it runs up the middle of the screen. Grown to a
        // phone's size in landscape, the two grow together down from the window's top, keeping their gap.
        var top = RectTransform.Create("TutorialTop", panel).Stretch();
        top.Pivot = new Vector2(0.5f, 1f);
        top.GameObject.AddComponent<LandscapeZoom>().ToPhoneSize = true;
        var instructionsBack = Picture(top, "InstructionsBack", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(940, 230), HintNavy, ImageShape.RoundedRect);
        instructionsBack.CornerRadius = 48;
        var instructions = Label(instructionsBack.RectTransform, "InstructionsText", 70, "");
        instructions.RectTransform.Stretch(20);

        // Shown from the start, empty: a bad flick before the first good one still gets its "BAD FLICK".
        var title = Label(top, "TitleText", new Vector2(0.5f, 0.79f), Vector2.Zero, new Vector2(1000, 160), 112, "");

        var tm = new GameObject("TutorialMgr", r.Managers.Root).AddComponent<TutorialMgr>();
        tm.Panel = panel.GameObject;
        tm.TitleText = title;
        tm.InstructionsText = instructions;
        DevicePrompt.Attach(instructions, TutorialMgr.FlickInstructions, "HOLD SPACE for POWER\nRELEASE to FLICK", "HOLD A for POWER\nRELEASE to FLICK")
            .WhenToggled("TAP for POWER\nTAP AGAIN to FLICK", "SPACE for POWER\nSPACE AGAIN to FLICK", "A for POWER\nA AGAIN to FLICK");
        DevicePrompt.Attach(instructions, TutorialMgr.ReturnInstructions, "ARROWS to MOVE\nFLICK in GREEN", "STICK to MOVE\nFLICK in GREEN");
        tm.GoodBadTut = BuildGoodBadHint(panel);
        tm.MovementTut = BuildMovementHint(panel);
        tm.PocketTut = BuildPocketHint(r);
        r.Tutorial.PocketHint = tm.PocketTut;
        r.Tutorial.Manager = tm;

        panel.GameObject.SetActive(false);
    }

    /// <summary>Step one's hint: strike the coin from its left, not from its right.</summary>
    private static GameObject BuildGoodBadHint(RectTransform panel)
    {
        // Solid: the legend's small print is read over the wood's grain otherwise.
        var card = Picture(panel, "GoodBadTut", new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(900, 250), HintNavy with { A = 1f }, ImageShape.RoundedRect);
        card.CornerRadius = 40;
        var rect = card.RectTransform;
        HintRow(rect, "Good", 62, fingerFirst: true, HintGreen, "GOOD", "FINGER LEFT OF THE COIN");
        HintRow(rect, "Bad", -62, fingerFirst: false, HintRed, "BAD", "FINGER RIGHT OF THE COIN");
        card.GameObject.AddComponent<LandscapeZoom>().ToPhoneSize = true;
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>A finger and a coin side by side, the verdict in its colour, and what it means.</summary>
    private static void HintRow(RectTransform card, string name, float y, bool fingerFirst, Color verdictColor, string verdict, string text)
    {
        var finger = new Color(0.95f, 0.76f, 0.62f);
        Picture(card, name + "Finger", new Vector2(0f, 0.5f), new Vector2(fingerFirst ? 60 : 130, y), new Vector2(52, 52), finger, ImageShape.Circle);
        Picture(card, name + "Coin", new Vector2(0f, 0.5f), new Vector2(fingerFirst ? 122 : 62, y), new Vector2(62, 62), HintGold, ImageShape.Circle);
        var word = Label(card, name + "Verdict", new Vector2(0f, 0.5f), new Vector2(200, y), new Vector2(170, 90), 52, verdict);
        word.RectTransform.Pivot = new Vector2(0f, 0.5f);
        word.Alignment = TextAnchor.MiddleLeft;
        word.Color = verdictColor;
        var label = Label(card, name + "Text", new Vector2(0f, 0.5f), new Vector2(375, y), new Vector2(505, 90), 40, text);
        label.RectTransform.Pivot = new Vector2(0f, 0.5f);
        label.Alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>Step three's hint for moving the hand: drag sideways. Beside the hand, clear of the coin's path.</summary>
    private static GameObject BuildMovementHint(RectTransform panel)
    {
        var card = Picture(panel, "MovementTut", new Vector2(0.5f, 0f), new Vector2(250, 190), new Vector2(440, 140), HintNavy, ImageShape.Pill);
        var label = Label(card.RectTransform, "MovementText", 60, "<  DRAG  >");
        label.RectTransform.Stretch();
        DevicePrompt.Attach(label, "<  DRAG  >", "<  ARROWS  >", "<  STICK  >");
        card.GameObject.AddComponent<LandscapeZoom>().ToPhoneSize = true;
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>
    /// Where to flick: a green patch on the table beside the fingertip, riding with the hand. A coin inside
    /// it when the finger lets go is struck well; in its outer part, perfectly.
    /// </summary>
    private static GameObject BuildPocketHint(Refs r)
    {
        var spot = r.Hands.Player.HitSpot.Transform;
        var hint = new GameObject("PocketTut", spot.Parent!.GameObject);
        // From 0.05 to 0.17 to the right of the fingertip, lying on the table.
        hint.Transform.LocalPosition = new Vector3(spot.LocalPosition.X + 0.11f, TableTop + 0.0012f, spot.LocalPosition.Z);
        // A flattened disc: an oval pocket, see-through so the table and the coin read through it.
        hint.Transform.LocalScale = new Vector3(1f, 1f, 0.7f);
        var mr = hint.AddComponent<MeshRenderer>();
        mr.Mesh = CachedMesh("pocket hint", static () => MeshBuilder.Cylinder(0.062f, 0.002f, 40));
        mr.Material = new Material(ShaderKind.Unlit) { Name = "pocket hint", Color = HintGreen.WithAlpha(0.45f) };
        mr.CastShadows = false;
        hint.SetActive(false);
        return hint;
    }

    // ----- small layout helpers -----

    private static Image Picture(RectTransform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, ImageShape shape)
    {
        var rect = RectTransform.Create(name, parent).Place(anchor, pos, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        // Pictures are looks only; buttons switch hit-testing back on below.
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(RectTransform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, string value)
    {
        var rect = RectTransform.Create(name, parent).Place(anchor, pos, size);
        return Style(rect.GameObject.AddComponent<Text>(), fontSize, value);
    }

    private static Text Label(RectTransform parent, string name, float fontSize, string value)
    {
        var rect = RectTransform.Create(name, parent);
        return Style(rect.GameObject.AddComponent<Text>(), fontSize, value);
    }

    private static Text Style(Text text, float fontSize, string value)
    {
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = true;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Effect = TextEffect.Outline;
        text.EffectColor = TextShadow;
        text.EffectDistance = new Vector2(4, -4);
        text.GameObject.AddComponent<FitText>();
        return text;
    }
}
