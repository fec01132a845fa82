using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The screens' building blocks: bold outlined text, images, cards, pills, chunky buttons, backdrops,
/// the screen holder with its portrait column, the anchors they are placed by, and the edge shade.
/// </summary>
internal static class UiKit
{
    /// <summary>Width of the portrait column every screen lays out in, reference pixels.</summary>
    internal const float ColumnWidth = 1080f;

    internal static Vector2 Top() => new(0.5f, 1f);
    internal static Vector2 Bottom() => new(0.5f, 0f);
    internal static Vector2 Middle() => new(0.5f, 0.5f);

    /// <summary>
    /// A screen: an always-active holder with the screen's component, its panel (a canvas group, the
    /// thing shown and hidden) filling the canvas, and the portrait column inside the panel.
    /// </summary>
    internal static (T Screen, GameObject Panel, RectTransform Column) ScreenHolder<T>(string name, RectTransform root) where T : BaseUI, new()
    {
        var holder = RectTransform.Create(name, root).Stretch();
        var screen = holder.GameObject.AddComponent<T>();
        var panel = RectTransform.Create("Panel", holder).Stretch();
        screen.Panel = panel.GameObject.AddComponent<CanvasGroup>();
        var column = RectTransform.Create("Column", panel)
            .Set(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ColumnWidth, 0));
        return (screen, panel.GameObject, column);
    }

    internal static RectTransform Rt(this GameObject go) => go.GetComponent<RectTransform>()!;

    /// <summary>Places an element by its centre, at an offset from one anchor point of its parent.</summary>
    internal static RectTransform Centre(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size) =>
        rt.Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A bold label with a dark outline, so it reads over the scene.</summary>
    internal static Text UiText(string name, RectTransform parent, string value, float size, Color colour,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        var text = OutlinedText(rt, value, size, colour, alignment, ScreenPalette.Outline);
        text.EffectDistance = new Vector2(MathF.Max(2f, size / 20f), -MathF.Max(2f, size / 20f));
        // Every label fits its box: a longer text than the box was made for is drawn smaller, never spilling.
        rt.GameObject.AddComponent<FitText>();
        return text;
    }

    /// <summary>
    /// A bold label with a thin dark outline, left where its parent puts it: the lettering of the league's
    /// name, the leaderboard and the upgrade cards.
    /// </summary>
    internal static Text UiLabel(string name, RectTransform parent, string value, float size, Color colour,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = RectTransform.Create(name, parent);
        var text = OutlinedText(rt, value, size, colour, alignment, ScreenPalette.LabelOutline);
        rt.GameObject.AddComponent<FitText>();
        return text;
    }

    private static Text OutlinedText(RectTransform rt, string value, float size, Color colour, TextAnchor alignment, Color outline)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Bold = true;
        text.Alignment = alignment;
        text.Effect = TextEffect.Outline;
        text.EffectColor = outline;
        return text;
    }

    internal static Image UiImage(string name, RectTransform parent, Color colour, ImageShape shape)
    {
        var rt = RectTransform.Create(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.Shape = shape;
        return image;
    }

    /// <summary>
    /// A solid navy card that takes the pointer, so presses on it never reach what lies behind. Its lit top
    /// edge is the card itself showing above a face set 10 pixels lower, so the rim follows the rounded
    /// corners and never reaches past them.
    /// </summary>
    internal static RectTransform UiCard(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiImage(name, parent, ScreenPalette.CardRim, ImageShape.RoundedRect);
        image.CornerRadius = 56;
        var rt = image.RectTransform.Place(anchor, position, size);
        var face = UiImage("Face", rt, ScreenPalette.NavyDeep, ImageShape.RoundedRect);
        face.RaycastTarget = false;
        face.CornerRadius = 56;
        face.RectTransform.Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, -5), new(0, -10));
        return rt;
    }

    internal static RectTransform UiPill(string name, RectTransform parent, Color colour, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiImage(name, parent, colour, ImageShape.Pill);
        image.RaycastTarget = false;
        return image.RectTransform.Centre(anchor, position, size);
    }

    internal sealed record ChunkyButton(RectTransform Root, RectTransform Face, Button Button, Text? Label);

    /// <summary>
    /// A button with a face on a darker edge: the face brightens under the pointer and sinks onto the edge
    /// while pressed; greyed when it cannot be used.
    /// </summary>
    internal static ChunkyButton UiButton(string name, RectTransform parent, string label, Color face, Color edge, Color ink,
        float fontSize, Vector2 anchor, Vector2 position, Vector2 size, ImageShape shape, float depth)
    {
        var root = RectTransform.Create(name, parent).Centre(anchor, position, size);
        var edgeImage = root.GameObject.AddComponent<Image>();
        edgeImage.Color = edge;
        edgeImage.Shape = shape;
        edgeImage.CornerRadius = 40;

        var faceImage = UiImage("Face", root, face, shape);
        faceImage.CornerRadius = 40;
        faceImage.RaycastTarget = false;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.HighlightedColor = new Color(1.12f, 1.12f, 1.12f);
        button.PressedColor = new Color(0.88f, 0.88f, 0.88f);

        var dip = root.GameObject.AddComponent<PressDip>();
        dip.Face = faceImage.RectTransform;
        dip.Depth = depth;
        dip.LayFace();

        // A soft highlight across the upper half of the face.
        if (shape != ImageShape.Circle)
        {
            var shine = UiImage("Shine", faceImage.RectTransform, new Color(1, 1, 1, 0.16f), shape);
            shine.RaycastTarget = false;
            shine.CornerRadius = 34;
            shine.RectTransform.Set(new(0, 0.5f), new(1, 1), new(0.5f, 0.5f), new(0, -6), new(-24, -12));
        }

        Text? text = null;
        if (label.Length > 0)
        {
            text = UiText("Label", faceImage.RectTransform, label, fontSize, ink);
            text.RectTransform.Stretch();
        }
        return new ChunkyButton(root, faceImage.RectTransform, button, text);
    }



    /// <summary>
    /// A full-screen layer behind a screen's column. A dim catches presses so nothing behind a card reacts;
    /// a see-through shade lets them pass to the drag control.
    /// </summary>
    internal static Image Backdrop(GameObject panel, string name, Color color, Texture2D? shade, bool catchesPointer)
    {
        var image = UiImage(name, panel.Rt(), color, ImageShape.Rect);
        image.RectTransform.Stretch();
        image.Transform.SetSiblingIndex(0); // behind the column
        if (shade != null) image.Texture = shade;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>
    /// A white texture whose alpha runs from <paramref name="top"/> through <paramref name="middle"/> (at
    /// mid-height) to <paramref name="bottom"/>; tinted by the image's colour, it shades a screen's edges.
    /// </summary>
    internal static Texture2D VerticalShade(float top, float middle, float bottom)
    {
        const int h = 64;
        var tex = new Texture2D(2, h) { Repeat = false };
        for (var y = 0; y < h; y++)
        {
            var t = y / (float)(h - 1); // 0 at the top row
            var a = t < 0.5f ? MathEx.Lerp(top, middle, Smooth(t * 2f)) : MathEx.Lerp(middle, bottom, Smooth((t - 0.5f) * 2f));
            for (var x = 0; x < 2; x++) tex.SetPixel(x, y, new Color(1, 1, 1, a));
        }
        tex.MarkChanged();
        return tex;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
