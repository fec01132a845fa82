using System.Globalization;
using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public static partial class GameScene
{
    // Table extents on the x and z axes (the long axis is z; the human plays from the -z end).
    internal const float TableMinX = -0.45f, TableMaxX = 0.45f, TableMinZ = -1.3f, TableMaxZ = 0.45f;

    /// <summary>Metres of table covered by one patch of the surface's wood, and the width of a plank.</summary>
    internal const float TablePatchSize = 0.3f, PlankWidth = 0.2f;

    /// <summary>The floor of the room, a table's height (0.75 m) below the top.</summary>
    internal const float FloorY = TableTop - 0.75f;

    private static void BuildRoom()
    {
        // The room is kept dark and cool so the warm, lamp-lit table is the brightest thing on screen.
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, FloorY, 0.5f);
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Mesh = CachedMesh("floor", static () => MeshBuilder.Plane(new Vector2(12, 12), 12));
        fr.Material = new Material(ShaderKind.Lit)
        {
            Name = "floor", MainTexture = SceneTextures.Wood, TextureScale = new Vector2(0.45f, 0.22f),
            Color = new Color(0.42f, 0.34f, 0.30f), Smoothness = 0.35f,
        };
        fr.CastShadows = false;
        fr.ReceiveShadows = false;

        var rug = new GameObject("Rug");
        rug.Transform.Position = new Vector3(0, FloorY + 0.004f, (TableMinZ + TableMaxZ) / 2f);
        var rr = rug.AddComponent<MeshRenderer>();
        rr.Mesh = CachedMesh("rug", static () => ScaleUvs(MeshBuilder.Plane(new Vector2(2.2f, 3.1f), 4, 1f), 1f / 2.2f, 1f / 3.1f, 0.5f, 0.5f));
        rr.Material = new Material(ShaderKind.Lit)
        {
            Name = "rug", MainTexture = SceneTextures.Rug, Color = new Color(0.55f, 0.52f, 0.52f), Smoothness = 0.05f,
        };
        rr.CastShadows = false;
        rr.ReceiveShadows = false;

        var wallMat = new Material(ShaderKind.Lit) { Name = "wall", Color = new Color(0.20f, 0.22f, 0.23f), Smoothness = 0.1f };
        MakeBlock("Back Wall", new Vector3(0, FloorY + 1.5f, 3.2f), new Vector3(8, 3, 0.1f), wallMat, receive: false);
        MakeBlock("Left Wall", new Vector3(-2.6f, FloorY + 1.5f, 0.5f), new Vector3(0.1f, 3, 8), wallMat, receive: false);
        MakeBlock("Right Wall", new Vector3(2.6f, FloorY + 1.5f, 0.5f), new Vector3(0.1f, 3, 8), wallMat, receive: false);
        var skirting = new Material(ShaderKind.Lit) { Name = "skirting", Color = new Color(0.12f, 0.1f, 0.09f), Smoothness = 0.3f };
        MakeBlock("Back Skirting", new Vector3(0, FloorY + 0.06f, 3.14f), new Vector3(8, 0.12f, 0.03f), skirting, receive: false);
    }

    private static void BuildTable(Refs r)
    {
        var cx = (TableMinX + TableMaxX) / 2f;
        var cz = (TableMinZ + TableMaxZ) / 2f;
        var w = TableMaxX - TableMinX;
        var l = TableMaxZ - TableMinZ;
        const float thickness = 0.06f;

        var table = new GameObject("Table") { Tag = Tags.Ground };
        table.Transform.Position = new Vector3(cx, TableTop - thickness / 2f, cz);
        var box = table.AddComponent<BoxCollider>();
        box.Size = new Vector3(w, thickness, l);
        var mr = table.AddComponent<MeshRenderer>();
        mr.Mesh = CachedMesh("table top", () => MeshBuilder.RoundedBox(new Vector3(w, thickness, l), 0.008f, 2));
        // The top's uv is in metres; the surface shader spreads the baked wood patch (GameScene.Services)
        // over it without repeats, a patch per TablePatchSize metres, broken into planks.
        var top = new Material(ShaderKind.ProceduralSurface)
        {
            Name = "table", TextureScale = new Vector2(1f / TablePatchSize),
            Color = new Color(1f, 0.97f, 0.94f), Smoothness = 0.55f,
        };
        // Joints at ±0.1 m and ±0.3 m across the table, so the coin's centre line runs down a plank.
        top.SetFloat("_Planks", TablePatchSize / PlankWidth);
        top.SetFloat("_PlankShift", 0.5f);
        top.SetFloat("_PlankFigure", 0.22f);
        mr.Material = top;
        // Nothing below the top receives shadows, so the top stays out of the shadow map (it would fill it).
        mr.CastShadows = false;
        r.Table.Top = table;
        r.Table.Ground = table;

        // The rim: a darker lacquered frame round the top, outside the playing area; along the long sides
        // it stands over the solid rails (GameScene.Coins), which it draws.
        var rimMat = new Material(ShaderKind.Lit)
        {
            Name = "table rim", MainTexture = SceneTextures.Wood, TextureScale = new Vector2(1f, 0.5f),
            Color = new Color(0.50f, 0.36f, 0.30f), Smoothness = 0.45f,
        };
        const float rimW = 0.055f, rimH = 0.09f, rimRaise = 0.03f;
        var rimY = TableTop + rimRaise - rimH / 2f;
        var rimMesh = CachedMesh("rim side", () => MeshBuilder.RoundedBox(new Vector3(rimW, rimH, l + 2 * rimW), 0.018f, 3));
        var endMesh = CachedMesh("rim end", () => MeshBuilder.RoundedBox(new Vector3(w + 2 * rimW, rimH, rimW), 0.018f, 3));
        MakeVisual("Rim Left", table, new Vector3(TableMinX - rimW / 2f, rimY, cz), rimMesh, rimMat);
        MakeVisual("Rim Right", table, new Vector3(TableMaxX + rimW / 2f, rimY, cz), rimMesh, rimMat);
        MakeVisual("Rim Near", table, new Vector3(cx, rimY, TableMinZ - rimW / 2f), endMesh, rimMat);
        MakeVisual("Rim Far", table, new Vector3(cx, rimY, TableMaxZ + rimW / 2f), endMesh, rimMat);

        // Under the top: an apron and four legs down to the floor, seen when a wide window shows the room.
        var legMat = new Material(ShaderKind.Lit) { Name = "table legs", MainTexture = SceneTextures.Wood, Color = new Color(0.42f, 0.3f, 0.25f), Smoothness = 0.5f };
        var apronY = TableTop - thickness - 0.04f;
        MakeVisual("Apron", table, new Vector3(cx, apronY, cz), CachedMesh("apron", () => MeshBuilder.RoundedBox(new Vector3(w - 0.06f, 0.08f, l - 0.06f), 0.01f, 1)), legMat)
            .GetComponent<MeshRenderer>()!.CastShadows = false;
        var legH = TableTop - thickness - FloorY;
        var legMesh = CachedMesh("leg", () => MeshBuilder.RoundedBox(new Vector3(0.07f, legH, 0.07f), 0.012f, 1));
        for (var i = 0; i < 4; i++)
        {
            var lx = i % 2 == 0 ? TableMinX + 0.06f : TableMaxX - 0.06f;
            var lz = i < 2 ? TableMinZ + 0.06f : TableMaxZ - 0.06f;
            MakeVisual("Leg " + (i + 1), table, new Vector3(lx, FloorY + legH / 2f, lz), legMesh, legMat)
                .GetComponent<MeshRenderer>()!.CastShadows = false;
        }

        // The net line across the table, painted on, and a faint mark where each side's coin starts.
        var paint = new Material(ShaderKind.Lit) { Name = "table paint", Color = new Color(0.80f, 0.72f, 0.58f), Smoothness = 0.35f };
        var net = MakeVisual("Net Line", table, new Vector3(cx, TableTop + 0.0006f, NetZ), CachedMesh("net line", () => MeshBuilder.Plane(new Vector2(w - 0.01f, 0.01f))), paint);
        net.GetComponent<MeshRenderer>()!.CastShadows = false;
        var spot = CachedMesh("start mark", static () => MeshBuilder.Torus(0.062f, 0.0022f, 40, 4));
        foreach (var z in new[] { -0.85f, -0.3f })
        {
            var mark = MakeVisual("Start Mark", table, new Vector3(0, TableTop + 0.0004f, z), spot, paint);
            mark.Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
            mark.GetComponent<MeshRenderer>()!.CastShadows = false;
        }

        // Wall triggers just outside the four edges, tall enough for a tumbling coin; the end walls sit
        // behind each hand so an unreturned coin always reaches the wall behind its side.
        const float wallH = 0.6f, wallT = 0.1f;
        // The side walls lap a centimetre over the table: a coin stopped against a side rail is inside them,
        // so a shot that slides along a rail still ends as a miss instead of creeping on for ever.
        const float lap = 0.01f;
        MakeWall("Wall Left", new Vector3(TableMinX + lap - wallT / 2f, TableTop + wallH / 2f, cz), new Vector3(wallT, wallH, l + 0.4f));
        MakeWall("Wall Right", new Vector3(TableMaxX - lap + wallT / 2f, TableTop + wallH / 2f, cz), new Vector3(wallT, wallH, l + 0.4f));
        MakeWall("Wall Near", new Vector3(cx, TableTop + wallH / 2f, -1.32f - wallT / 2f), new Vector3(w + 0.4f, wallH, wallT));
        MakeWall("Wall Far", new Vector3(cx, TableTop + wallH / 2f, 0.5f + wallT / 2f), new Vector3(w + 0.4f, wallH, wallT));
    }

    private static void MakeWall(string name, Vector3 pos, Vector3 size)
    {
        var wall = new GameObject(name) { Tag = Tags.Walls, Layer = PhysicsLayers.Walls };
        wall.Transform.Position = pos;
        var c = wall.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
    }

    /// <summary>A piece that is only seen (no collider), placed in world space under a parent.</summary>
    private static GameObject MakeVisual(string name, GameObject parent, Vector3 worldPos, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = worldPos;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        return go;
    }

    private static void MakeBlock(string name, Vector3 pos, Vector3 size, Material material, bool receive)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = CachedMesh(string.Create(CultureInfo.InvariantCulture, $"block {size.X} {size.Y} {size.Z}"), () => MeshBuilder.Box(size));
        mr.Material = material;
        mr.CastShadows = false;
        mr.ReceiveShadows = receive;
    }

    // Plane UVs come in metres; the rug's texture spans it once.
    private static Mesh ScaleUvs(Mesh mesh, float su, float sv, float ou, float ov)
    {
        var uvs = mesh.Uvs;
        for (var i = 0; i < uvs.Length; i++) uvs[i] = new Vector2(uvs[i].X * su + ou, uvs[i].Y * sv + ov);
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Low solid rails along the long sides, tagged as walls: what a spinning coin crashes into when it
    /// is pushed sideways, inside the side wall triggers.
    /// </summary>
    private static void BuildRails(Refs r)
    {
        const float railH = 0.03f, railT = 0.02f;
        var cz = (TableMinZ + TableMaxZ) / 2f;
        var l = TableMaxZ - TableMinZ;
        r.Table.RailLeft = MakeRail("Rail Left", new Vector3(TableMinX - railT / 2f, TableTop + railH / 2f, cz), new Vector3(railT, railH, l));
        r.Table.RailRight = MakeRail("Rail Right", new Vector3(TableMaxX + railT / 2f, TableTop + railH / 2f, cz), new Vector3(railT, railH, l));
    }

    // A rail is only felt: it is seen as part of the table's rim, which stands round it (BuildTable).
    private static GameObject MakeRail(string name, Vector3 pos, Vector3 size)
    {
        var rail = new GameObject(name) { Tag = Tags.Walls };
        rail.Transform.Position = pos;
        rail.AddComponent<BoxCollider>().Size = size;
        return rail;
    }
}
