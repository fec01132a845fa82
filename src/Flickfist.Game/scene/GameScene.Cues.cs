using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public static partial class GameScene
{
    public sealed partial class Refs
    {
        public MatchCues Cues = null!;
    }

    /// <summary>
    /// The cues drawn at the hands and the coin, on a canvas of their own between the drag control and the
    /// screens: under every panel, and taking no presses.
    /// </summary>
    private static void BuildCues(Refs r)
    {
        var canvas = Canvas.Create("CuesCanvas");
        canvas.SortOrder = -50;
        var root = canvas.RectTransform;
        var cues = canvas.GameObject.AddComponent<MatchCues>();
        cues.Canvas = canvas;
        cues.Fov = r.Camera.PerfectFov;

        var glow = CueTextures.Glow;
        cues.GoodRing = CueTextures.GoodRing;
        cues.PerfectRing = CueTextures.PerfectRing;
        cues.CrashRing = CueTextures.CrashRing;

        cues.CoinGuide = CueImage("CoinGuide", root, cues.GoodRing, new Vector2(120, 120));
        cues.HandGlow = CueImage("HandGlow", root, glow, new Vector2(120, 120));
        cues.BotGlow = CueImage("BotGlow", root, glow, new Vector2(140, 140));

        // The meter: a dark pill with a fill that grows from its left end.
        var meter = RectTransform.Create("ChargeMeter", root);
        meter.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MatchCues.MeterTrack + 20, 50));
        meter.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var back = meter.GameObject.AddComponent<Image>();
        back.Color = ScreenPalette.NavyDeep with { A = 1f };
        back.Shape = ImageShape.Pill;
        back.RaycastTarget = false;
        var fill = RectTransform.Create("Fill", meter);
        fill.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(30, 30));
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Shape = ImageShape.Pill;
        fillImage.RaycastTarget = false;
        cues.Meter = meter;
        cues.MeterFill = fill;
        cues.MeterFillImage = fillImage;

        cues.GradeLabel = CueText("GradeLabel", root, 84, new Vector2(520, 110));
        cues.GradeLabel.GameObject.SetActive(false);

        var promptHolder = RectTransform.Create("Prompt", root);
        promptHolder.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, MatchCues.PromptY), new Vector2(1000, 110));
        promptHolder.GameObject.AddComponent<Breathe>().Amount = 0.04f;
        promptHolder.GameObject.AddComponent<LandscapeZoom>().ToPhoneSize = true;
        var prompt = promptHolder.GameObject.AddComponent<Text>();
        StyleCueText(prompt, 54);
        prompt.GameObject.SetActive(false);
        cues.Prompt = prompt;

        cues.PlayerFistLook = HandLooks(r.Hands.Player);
        cues.EnemyFistLook = HandLooks(r.Hands.Top);
        r.Cues = cues;
    }

    /// <summary>The materials of a hand from the wrist out: what flashes when the fist is struck.</summary>
    private static Material[] HandLooks(PlayerController hand)
    {
        var renderers = new List<MeshRenderer>();
        hand.Wrist.GameObject.GetComponentsInChildren(renderers, true);
        var list = new List<Material>();
        // Meshes may share a material; listing it once keeps a flash from handling it twice.
        foreach (var mr in renderers)
            if (!list.Contains(mr.Material)) list.Add(mr.Material);
        return [.. list];
    }

    private static Image CueImage(string name, RectTransform parent, Texture2D texture, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        // Anchored to the canvas's bottom left corner with a central pivot, so a position is where
        // the cue's middle lies, measured from that corner.
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Texture = texture;
        image.Color = Color.White with { A = 0f };
        image.RaycastTarget = false;
        return image;
    }

    private static Text CueText(string name, RectTransform parent, float size, Vector2 box)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, box);
        var text = rt.GameObject.AddComponent<Text>();
        StyleCueText(text, size);
        return text;
    }

    private static void StyleCueText(Text text, float size)
    {
        text.FontSize = size;
        text.Bold = true;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Effect = TextEffect.Outline;
        text.EffectColor = ScreenPalette.Outline;
        // The outline grows with the type but never drops below 2: size 84 gives about 4.7, size
        // 54 gives 3, and anything under 36 gives 2.
        text.EffectDistance = new Vector2(MathF.Max(2f, size / 18f), -MathF.Max(2f, size / 18f));
        text.GameObject.AddComponent<FitText>();
    }

    /// <summary>
    /// The cues' textures, drawn from constants: one copy serves every load of the scene in every world of
    /// the process, and each is painted only when first looked at (a window's upload), never headless.
    /// Nothing writes to them after they are painted.
    /// </summary>
    private static class CueTextures
    {
        internal static readonly Texture2D Glow = new(64, 64, PaintSoftDisc) { Repeat = false };
        internal static readonly Texture2D GoodRing = new(RingPixels, RingPixels, t => PaintRing(t, RingMark.Plain)) { Repeat = false };
        internal static readonly Texture2D PerfectRing = new(RingPixels, RingPixels, t => PaintRing(t, RingMark.Rays)) { Repeat = false };
        internal static readonly Texture2D CrashRing = new(RingPixels, RingPixels, t => PaintRing(t, RingMark.Broken)) { Repeat = false };
    }

    private const int RingPixels = 96;

    /// <summary>A white disc fading to nothing at its edge.</summary>
    private static void PaintSoftDisc(Texture2D tex)
    {
        var size = tex.Width;
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var a = MathF.Max(0f, 1f - d);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        tex.MarkChanged();
    }

    /// <summary>How the guide's ring is marked for a grade, so the grade is told by shape as well as by colour.</summary>
    private enum RingMark
    {
        /// <summary>A good release: the ring alone.</summary>
        Plain,

        /// <summary>A perfect one: eight short rays round the ring, a burst.</summary>
        Rays,

        /// <summary>A crash: the ring broken into six dashes.</summary>
        Broken,
    }

    /// <summary>A soft white ring round an empty middle, marked as the grade it stands for.</summary>
    private static void PaintRing(Texture2D tex, RingMark mark)
    {
        var size = tex.Width;
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var angle = MathF.Atan2(y - c, x - c);
                // A bright band at three quarters of the radius with a soft halo both ways.
                var band = (d - 0.72f) / 0.12f;
                var a = MathF.Exp(-band * band) + 0.25f * MathF.Exp(-(d - 0.72f) * (d - 0.72f) / 0.06f);
                if (mark == RingMark.Broken)
                {
                    // Gaps as wide as a third of each dash, soft-edged so the dashes do not shimmer as the ring grows.
                    var dash = MathF.Cos(6f * angle);
                    a *= MathEx.Clamp01((dash + 0.35f) / 0.3f);
                }
                else if (mark == RingMark.Rays)
                {
                    // Eight bold spokes through the band, from just clear of the coin out to the rim: a burst
                    // that reads even drawn small. Their width is in texels of a 96-texel ring.
                    var across = MathF.Abs(MathF.Sin(4f * angle)) / 4f * d * 48f;
                    var along = MathEx.Clamp01((d - 0.56f) / 0.05f) * MathEx.Clamp01((1f - d) / 0.04f);
                    a = MathF.Max(a, along * MathEx.Clamp01(1.6f - across / 2.2f));
                }
                if (d > 1f) a = 0f;
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, MathEx.Clamp01(a)));
            }
        tex.MarkChanged();
    }
}
