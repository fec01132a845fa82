using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Stacks the leaderboard's rows top-down in sibling order, so that moving the player's row among its
/// siblings moves it on screen. Inactive rows take no room.
/// </summary>
public class LeaderboardLayout : Behaviour
{
    /// <summary>Height of one row, reference pixels.</summary>
    public float RowHeight = 80f;

    /// <summary>Gap between rows, reference pixels.</summary>
    public float Spacing = 8f;

    public override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var y = 0f;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            var anchorMin = new Vector2(0, 1);
            var anchorMax = new Vector2(1, 1);
            var pivot = new Vector2(0.5f, 1);
            var position = new Vector2(0, -y);
            var size = new Vector2(0, RowHeight);
            if (rt.AnchorMin != anchorMin || rt.AnchorMax != anchorMax || rt.Pivot != pivot ||
                rt.AnchoredPosition != position || rt.SizeDelta != size)
                rt.Set(anchorMin, anchorMax, pivot, position, size);
            y += RowHeight + Spacing;
        }
    }
}
