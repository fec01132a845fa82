using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Screens;

/// <summary>
/// A landscape window's match as the screen draws it: the table as tall as a phone's, the coin no smaller
/// for the window's height, and each side's damage and hits in the room beside the table.
/// </summary>
public class LandscapeTableTests
{
    private static ScreensScene InMatchAt(int width, int height)
    {
        var s = new ScreensScene(beforeFirstFrame: () => (Screen.Width, Screen.Height) = (width, height));
        s.PressStart();
        s.Until(() => Shown(Hud), 900, "the first round");
        s.Frames(2);
        return s;
    }

    private static Vector2 OnScreen(Vector3 world)
    {
        var ndc = MatchCues.Project(world);
        return new Vector2((ndc.X * 0.5f + 0.5f) * Screen.Width, (ndc.Y * 0.5f + 0.5f) * Screen.Height);
    }

    /// <summary>The spinning coin's drawn width at its start on the player's side, as a share of the window's height.</summary>
    private static float CoinShareOfHeight()
    {
        var at = TableLayout.PlayerCoinStart;
        var width = Vector2.Distance(OnScreen(at - Vector3.UnitX * GameScene.CoinRadius), OnScreen(at + Vector3.UnitX * GameScene.CoinRadius));
        return width / Screen.Height;
    }

    /// <summary>The table's long edges, rims included, from its near end to its far end.</summary>
    private static IEnumerable<(Vector2 Left, Vector2 Right)> TableEdges()
    {
        const float rim = 0.055f;
        for (var z = GameScene.TableMinZ - rim; z <= GameScene.TableMaxZ + rim; z += 0.05f)
            yield return (OnScreen(new Vector3(GameScene.TableMinX - rim, GameScene.TableTop, z)), OnScreen(new Vector3(GameScene.TableMaxX + rim, GameScene.TableTop, z)));
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void A_landscape_coin_is_drawn_at_least_as_large_for_the_height_as_a_phones(int width, int height)
    {
        float portrait;
        using (InMatchAt(540, 960)) portrait = CoinShareOfHeight();
        using var s = InMatchAt(width, height);
        var landscape = CoinShareOfHeight();
        Assert.True(landscape >= portrait * 0.99f, $"the coin {landscape * height:0.0} px of {height} at {width}x{height}, against {portrait * 960:0.0} of 960 at 540x960");
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void A_landscape_table_runs_from_the_bottom_of_the_window_to_near_its_top(int width, int height)
    {
        using var s = InMatchAt(width, height);
        var edges = TableEdges().ToList();
        var near = MathF.Min(edges[0].Left.Y, edges[0].Right.Y);
        var far = MathF.Max(edges[^1].Left.Y, edges[^1].Right.Y);
        Assert.True(near <= 0f, $"the table's near end at y {near:0} of {height}: it stops above the bottom");
        Assert.True(far >= height * 0.85f, $"the table's far end at y {far:0} of {height}: it leaves the top of the window empty");
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void In_landscape_each_sides_damage_and_hits_sit_beside_the_table_and_inside_the_window(int width, int height)
    {
        using var s = InMatchAt(width, height);
        Assert.Equal(ScreenShape.Landscape, Refs.Screens.Layout.Shape);
        var edges = TableEdges().ToList();
        foreach (var (name, left) in new[] { ("PlayerCorner", true), ("EnemyCorner", false) })
        {
            var corner = Hud.Panel.Transform.FindDeep(name)!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(corner.XMin >= 0f && corner.XMax <= width && corner.YMin >= 0f && corner.YMax <= height, $"{name} {corner} leaves the {width}x{height} window");
            foreach (var (l, r) in edges)
            {
                var edge = left ? l : r;
                if (edge.Y < corner.YMin || edge.Y > corner.YMax) continue;
                Assert.True(left ? corner.XMax < edge.X : corner.XMin > edge.X, $"{name} {corner} over the table's edge at {edge}");
            }
            // Readable from arm's length: the panel drawn no smaller than on a phone, at a share of the height.
            Assert.True(corner.Height / height >= 280f / 1920f, $"{name} {corner.Height:0} px high in a {height} px window");
        }
    }
}
