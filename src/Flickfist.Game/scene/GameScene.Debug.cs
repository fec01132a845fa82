using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

// The testers' panel and, above it, the ad-mediation SDK's own debugging screen.
public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly DebugRefs Debug = new();
    }

    /// <summary>The testers' panel and the ad SDK's own debugging screen.</summary>
    public sealed class DebugRefs
    {
        public DebugUI Screen = null!;
        public MediationDebuggerOverlay Mediation = null!;
    }

    // The testers' panel and the SDK's own screen draw above everything, the tutorial's overlay included.
    internal const int DebugCanvasOrder = 50;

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
}
