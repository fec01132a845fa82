using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly TutorialRefs Tutorial = new();
        public readonly DebugRefs Debug = new();
    }

    public sealed class TutorialRefs
    {
        public TutorialMgr Manager = null!;

        /// <summary>The where-to-flick patch beside the fingertip (the tutorial's pocket hint).</summary>
        public GameObject PocketHint = null!;
    }

    /// <summary>The testers' panel and the ad SDK's own debugging screen.</summary>
    public sealed class DebugRefs
    {
        public DebugUI Screen = null!;
        public MediationDebuggerOverlay Mediation = null!;
    }

    // The overlays draw above the screens; the testers' panel and the SDK's own screen above everything.
    internal const int TutorialCanvasOrder = 20;
    internal const int DebugCanvasOrder = 50;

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

        // The tutorial's texts stay above the coin's path: it runs up the middle of the screen.
        var instructionsBack = Picture(panel, "InstructionsBack", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(940, 230), HintNavy, ImageShape.RoundedRect);
        instructionsBack.CornerRadius = 48;
        var instructions = Label(instructionsBack.RectTransform, "InstructionsText", 70, "");
        instructions.RectTransform.Stretch(20);

        // Shown from the start, empty: a bad flick before the first good one still gets its "BAD FLICK".
        var title = Label(panel, "TitleText", new Vector2(0.5f, 0.79f), Vector2.Zero, new Vector2(1000, 160), 112, "");

        var tm = new GameObject("TutorialMgr", r.Managers.Root).AddComponent<TutorialMgr>();
        tm.Panel = panel.GameObject;
        tm.TitleText = title;
        tm.InstructionsText = instructions;
        DevicePrompt.Attach(instructions, TutorialMgr.FlickInstructions, "HOLD SPACE for POWER\nRELEASE to FLICK", "HOLD A for POWER\nRELEASE to FLICK");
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
        mr.Mesh = MeshBuilder.Cylinder(0.062f, 0.002f, 40);
        mr.Material = new Material(ShaderKind.Unlit) { Name = "pocket hint", Color = HintGreen.WithAlpha(0.45f) };
        mr.CastShadows = false;
        hint.SetActive(false);
        return hint;
    }

    /// <summary>
    /// The testers' panel, closed, and its hidden tap target in the top-left corner; above them the
    /// ad-mediation SDK's own debugging screen, which the panel's button opens.
    /// </summary>
    private static void BuildDebugPanel(Refs r)
    {
        var canvas = Canvas.Create("DebugCanvas");
        canvas.SortOrder = DebugCanvasOrder;
        var root = canvas.RectTransform;

        var tap = Picture(root, "DebugTapTarget", new Vector2(0f, 1f), Vector2.Zero, new Vector2(170, 170), Color.Clear, ImageShape.Rect);
        tap.RaycastTarget = true;
        var tapButton = tap.GameObject.AddComponent<Button>();
        // Invisible in every state: the hover and press tints multiply a clear colour.
        tapButton.TargetGraphic = null;
        tapButton.Focusable = false;

        var panel = Picture(root, "DebugPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 860), new Color(0.05f, 0.07f, 0.18f), ImageShape.RoundedRect);
        panel.CornerRadius = 40;
        panel.RaycastTarget = true;
        var p = panel.RectTransform;
        var heading = Label(p, "DebugTitle", new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(820, 90), 60, "DEBUG");
        heading.Color = HintGold;
        var version = Label(p, "VersionText", new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(820, 70), 44, "v.");
        var debugText = Label(p, "DebugText", new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(820, 70), 36, "Testers only");
        debugText.Color = new Color(0.75f, 0.8f, 0.95f);
        var blood = Label(p, "BloodText", new Vector2(0.5f, 1f), new Vector2(0, -340), new Vector2(820, 70), 44, "");

        var toggle = DebugButton(p, "BloodToggle", new Vector2(0, -470), new Color(0.75f, 0.12f, 0.14f), "TOGGLE BLOOD");
        var mediation = DebugButton(p, "MediationDebugButton", new Vector2(0, -600), new Color(0.2f, 0.42f, 0.85f), "MEDIATION DEBUGGER");
        var close = DebugButton(p, "CloseButton", new Vector2(0, -730), new Color(0.35f, 0.38f, 0.48f), "CLOSE");
        panel.GameObject.SetActive(false);

        var ui = new GameObject("DebugUI", r.Managers.Root).AddComponent<DebugUI>();
        ui.DebugPanel = panel.GameObject;
        ui.TapButton = tapButton;
        ui.VersionText = version;
        ui.DebugText = debugText;
        ui.BloodText = blood;
        ui.BloodToggle = toggle;
        ui.MediationDebugButton = mediation;
        // The panel leaves the menu's edges uncovered; the focus still belongs on it while it is up.
        close.IsCancel = true;
        close.DefaultFocus = true;
        ui.CloseButton = close;
        r.Debug.Screen = ui;

        r.Debug.Mediation = BuildMediationDebugger(r, root);
    }

    private static Button DebugButton(RectTransform parent, string name, Vector2 pos, Color color, string text)
    {
        var image = Picture(parent, name, new Vector2(0.5f, 1f), pos, new Vector2(640, 105), color, ImageShape.RoundedRect);
        image.CornerRadius = 28;
        image.RaycastTarget = true;
        var label = Label(image.RectTransform, name + "Text", 42, text);
        label.RectTransform.Stretch();
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>The ad-mediation SDK's debugging screen: what each outside service reports, and a close button.</summary>
    private static MediationDebuggerOverlay BuildMediationDebugger(Refs r, RectTransform root)
    {
        var screen = Picture(root, "MediationDebugger", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.02f, 0.04f, 0.96f), ImageShape.Rect);
        screen.RectTransform.Stretch();
        screen.RaycastTarget = true;
        var s = screen.RectTransform;
        var heading = Label(s, "MediationTitle", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(1000, 90), 56, "Mediation Debugger");
        heading.Color = HintGold;
        var lines = Label(s, "MediationLines", new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(980, 1200), 34, "");
        lines.RectTransform.Pivot = new Vector2(0.5f, 1f);
        lines.Alignment = TextAnchor.UpperLeft;
        lines.Wrap = true;
        lines.Effect = TextEffect.None;
        var close = Picture(s, "MediationClose", new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(520, 110), new Color(0.35f, 0.38f, 0.48f), ImageShape.RoundedRect);
        close.CornerRadius = 28;
        close.RaycastTarget = true;
        Label(close.RectTransform, "MediationCloseText", 44, "CLOSE").RectTransform.Stretch();
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.IsCancel = true;
        closeButton.DefaultFocus = true;

        var overlay = new GameObject("MediationDebuggerOverlay", r.Managers.Root).AddComponent<MediationDebuggerOverlay>();
        overlay.Screen = screen.GameObject;
        overlay.Lines = lines;
        overlay.CloseButton = closeButton;
        return overlay;
    }

    // A drop's radius: its centre is this high over the table when it lands, so the splat laid half a
    // centimetre under that point lies on the table top.
    private const float DropRadius = 0.006f;

    private static readonly Color[] BloodShades =
    [
        new(0.72f, 0.03f, 0.05f), new(0.55f, 0.02f, 0.04f), new(0.85f, 0.08f, 0.08f),
    ];

    /// <summary>
    /// The template of the "ImpactBlood" pool: a spray of blood drops thrown up from a struck fist that
    /// fall on the table, where each drop leaves a splat from the "Blood" pool.
    /// </summary>
    private static Prefab BloodDrops(Refs r)
    {
        var table = r.Table.Top;
        var settings = new ParticleSystem
        {
            BurstCount = 26, MaxParticles = 40, StartSpeed = new(0.7f, 1.6f), StartLifetime = new(1.6f, 2f),
            // Drawn larger than the drop that lands: a spray has to read at a glance from across the table.
            StartSize = new(0.022f, 0.036f), StartColors = BloodShades,
            ColorOverLife = [Color.White, Color.White, Color.White.WithAlpha(0.85f)],
            Gravity = 1f, Drag = 0.4f, Shape = EmissionShape.Cone, ConeAngle = 40f, ShapeRadius = 0.015f,
            Texture = ParticleShape.Drop, Additive = false,
            CollidesWithPlaneY = true, PlaneY = TableTop + DropRadius, KillOnCollision = true, PlaneObject = table,
        };
        // A red puff where the coin struck, gone in a moment; the drops are what flies out of it.
        var mist = new ParticleSystem
        {
            BurstCount = 9, MaxParticles = 12, StartSpeed = new(0.15f, 0.5f), StartLifetime = new(0.22f, 0.34f),
            StartSize = new(0.05f, 0.085f), StartColors = BloodShades,
            ColorOverLife = [Color.White.WithAlpha(0.9f), Color.White.WithAlpha(0f)], SizeAtBirth = 0.6f, SizeAtDeath = 1.4f,
            Drag = 5f, Shape = EmissionShape.Sphere, ShapeRadius = 0.01f, Texture = ParticleShape.Glow, Additive = false,
        };
        return new Prefab("Blood Spray", () =>
        {
            var go = new GameObject("Blood Spray");
            settings.CopySettingsTo(go.AddComponent<ParticleSystem>());
            go.AddComponent<BloodCollision>();
            go.AddComponent<BloodSpray>();
            mist.CopySettingsTo(new GameObject("Blood Mist", go).AddComponent<ParticleSystem>());
            return go;
        });
    }

    private static readonly Material SplatLook = new(ShaderKind.Unlit) { Name = "blood splat", Color = new Color(0.4f, 0.01f, 0.03f) };

    // A few sizes of round splat, handed to the pool's copies in turn, so a spray leaves drops large and small.
    private static readonly Mesh[] SplatShapes =
    [
        Splat(0.007f, 0.4f), Splat(0.011f, 2.1f), Splat(0.009f, 3.7f), Splat(0.014f, 5.2f),
    ];

    /// <summary>A splat: a round pool with a few smaller droplets thrown out round it, turned by <paramref name="turn"/> radians.</summary>
    private static Mesh Splat(float radius, float turn)
    {
        Span<(float Angle, float Distance, float Size)> drops = [(0f, 1.45f, 0.34f), (2.3f, 1.3f, 0.24f), (4.1f, 1.7f, 0.18f)];
        var parts = new (Mesh, Matrix4x4)[drops.Length + 1];
        parts[0] = (MeshBuilder.Cylinder(radius, 0.001f, 20), Matrix4x4.Identity);
        for (var i = 0; i < drops.Length; i++)
        {
            var (sin, cos) = MathF.SinCos(drops[i].Angle + turn);
            var at = new Vector3(cos, 0f, sin) * (radius * drops[i].Distance);
            parts[i + 1] = (MeshBuilder.Cylinder(radius * drops[i].Size, 0.001f, 10), Matrix4x4.CreateTranslation(at));
        }
        return MeshBuilder.Merge("blood splat", parts);
    }

    /// <summary>The template of the "Blood" pool: a flat round splat; laid unrotated, it lies on the table.</summary>
    private static Prefab BloodSplats()
    {
        var made = 0;
        return new Prefab("Blood Splat", () =>
        {
            var go = new GameObject("Blood Splat");
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = SplatShapes[made++ % SplatShapes.Length];
            mr.Material = SplatLook;
            mr.CastShadows = false;
            return go;
        });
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
