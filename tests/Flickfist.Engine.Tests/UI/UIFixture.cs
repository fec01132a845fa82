using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Tests.Engine.UI;

/// <summary>Small UI hierarchies for the tests; positions are reference pixels on a 540 × 960 screen (scale 0.5).</summary>
internal static class UIFixture
{
    /// <summary>The screen pixel of a reference-pixel offset from the canvas centre at 540 × 960.</summary>
    public static Vector2 Px(float x, float y) => new(270 + x * 0.5f, 480 + y * 0.5f);

    /// <summary>An element with an image, placed by its centre relative to the canvas centre.</summary>
    public static Image Box(string name, RectTransform parent, Vector2 centre, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), centre, size);
        return rt.GameObject.AddComponent<Image>();
    }

    public static Button Button(string name, RectTransform parent, Vector2 centre, Vector2 size)
    {
        var image = Box(name, parent, centre, size);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>Records the pointer events an element receives.</summary>
    public sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        public readonly List<string> Events = new();
        public readonly List<Vector2> DragDeltas = new();
        public readonly List<Vector2> DragPositions = new();

        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");

        public void OnDrag(PointerEventData e)
        {
            Events.Add("drag");
            DragDeltas.Add(e.Delta);
            DragPositions.Add(e.Position);
        }
    }
}
