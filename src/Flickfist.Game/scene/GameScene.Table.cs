using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public static partial class GameScene
{
    // Table extents on the x and z axes (the long axis is z; the human plays from the -z end).
    internal const float TableMinX = -0.45f, TableMaxX = 0.45f, TableMinZ = -1.3f, TableMaxZ = 0.45f;

    private static void BuildRoom(Refs r)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, -0.4f);
        floor.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(new Vector3(8, 0.02f, 8));
        floor.GetComponent<MeshRenderer>()!.Material = new Material { Color = new Color(0.13f, 0.1f, 0.09f), Name = "floor" };
    }

    private static void BuildTable(Refs r)
    {
        var cx = (TableMinX + TableMaxX) / 2f;
        var cz = (TableMinZ + TableMaxZ) / 2f;
        var w = TableMaxX - TableMinX;
        var l = TableMaxZ - TableMinZ;
        const float thickness = 0.06f;

        var table = new GameObject("Table") { Tag = "Ground" };
        table.Transform.Position = new Vector3(cx, TableTop - thickness / 2f, cz);
        var box = table.AddComponent<BoxCollider>();
        box.Size = new Vector3(w, thickness, l);
        var mr = table.AddComponent<MeshRenderer>();
        mr.Mesh = MeshBuilder.Box(new Vector3(w, thickness, l));
        mr.Material = new Material { Name = "table", Color = new Color(0.55f, 0.34f, 0.18f), Smoothness = 0.45f };
        r.Table = table;
        r.Ground = table;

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
        var wall = new GameObject(name) { Tag = "Walls" };
        wall.Transform.Position = pos;
        var c = wall.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
    }
}
