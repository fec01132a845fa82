/*
 * Checks MeshBatcher against the engine's own merge. Renderers built by Piece go through Begin and
 * Add, and AssertBatchMatches compares the resulting batch, vertex by vertex and index by index,
 * with MeshBuilder.Merge of the same pieces. The pieces must be listed there in the order they
 * were added, because that order decides where their vertices sit in the batch. Every test calls
 * Fresh.Engine before making any object, and disposes the batcher in a finally block so that a
 * failed assertion does not skip it.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Rendering;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Window;

/// <summary>
/// What the window draws in one call per material must be what the pieces drawn one by one would have
/// shown: the same world-space triangles, facing the same way, lit by the same normals.
/// </summary>
public class MeshBatcherTests
{
    /// <summary>
    /// The pose is local to the parent, so a piece under a turned parent gets its world place only
    /// through the combined LocalToWorldMatrix.
    /// </summary>
    private static MeshRenderer Piece(string name, Mesh mesh, Material material, Vector3 position, Vector3 euler, Vector3 scale, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    // The engine's own mesh merge, with each piece's world matrix, is the reference for one batch.
    private static void AssertBatchMatches(MeshBatcher.Batch batch, params MeshRenderer[] pieces)
    {
        var reference = MeshBuilder.Merge("reference", pieces.Select(p => (p.Mesh!, p.Transform.LocalToWorldMatrix)).ToArray());
        // The counts come first because the loops below stop at the batch's own counts: a batch
        // that lost its last vertices would otherwise pass.
        Assert.Equal(reference.Vertices.Length, batch.VertexCount);
        Assert.Equal(reference.Indices.Length, batch.IndexCount);
        for (var i = 0; i < batch.VertexCount; i++)
        {
            var v = batch.Vertex(i);
            Assert.True(Vector3.Distance(reference.Vertices[i], v.Position) < 1e-5f, $"vertex {i}: {v.Position} against {reference.Vertices[i]}");
            Assert.True(Vector3.Distance(reference.Normals[i], v.Normal) < 1e-4f, $"normal {i}: {v.Normal} against {reference.Normals[i]}");
            // Texture coordinates are not transformed, so they must match exactly; positions and
            // normals get a tolerance for rounding in the matrix arithmetic.
            Assert.Equal(reference.Uvs[i], v.Uv);
        }
        // Order matters here: it pins the winding of each triangle and the offset added to the
        // indices of every piece after the first.
        for (var i = 0; i < batch.IndexCount; i++) Assert.Equal(reference.Indices[i], batch.Index(i));
    }

    [Fact]
    public void Pieces_sharing_a_material_become_one_batch_in_world_space_and_others_keep_their_own()
    {
        Fresh.Engine();
        var skin = new Material { Name = "skin" };
        var glove = new Material { Name = "glove" };
        var arm = new GameObject("Arm");
        arm.Transform.Position = new Vector3(0.2f, 0.4f, -0.9f);
        arm.Transform.EulerAngles = new Vector3(10, 35, -5);
        // A stretched child under a turned parent: its normals must follow the inverse transpose.
        var a = Piece("Finger", MeshBuilder.Capsule(0.01f, 0.05f, 8, 3), skin, new Vector3(0.03f, 0, 0.05f), new Vector3(40, 0, 0), new Vector3(1, 1.6f, 0.7f), arm);
        var b = Piece("Palm", MeshBuilder.RoundedBox(new Vector3(0.08f, 0.03f, 0.09f), 0.01f, 2), skin, Vector3.Zero, Vector3.Zero, Vector3.One, arm);
        var c = Piece("Cuff", MeshBuilder.Cylinder(0.04f, 0.03f, 12), glove, new Vector3(0, 0, -0.06f), new Vector3(90, 0, 0), Vector3.One, arm);

        var batcher = new MeshBatcher();
        try
        {
            batcher.Begin();
            // The glove piece goes in between the two skin pieces, so a batcher that only joined
            // neighbours with the same material would end up with three batches, not two.
            batcher.Add(a, 3f);
            batcher.Add(c, 5f);
            batcher.Add(b, 2f);
            Assert.Equal(2, batcher.Count);
            // Batches are looked up by material, so the test does not depend on which of the two
            // comes first.
            var skinBatch = batcher[0].Material == skin ? batcher[0] : batcher[1];
            var gloveBatch = batcher[0].Material == glove ? batcher[0] : batcher[1];
            AssertBatchMatches(skinBatch, a, b);
            AssertBatchMatches(gloveBatch, c);
            // The batch sorts by its nearest piece.
            Assert.Equal(2f, skinBatch.Distance);
            Assert.Equal(5f, gloveBatch.Distance);

            // The next frame starts empty and refills the same way.
            batcher.Begin();
            Assert.Equal(0, batcher.Count);
            batcher.Add(b, 1f);
            Assert.Equal(1, batcher.Count);
            // Anything left over from the first frame, such as the finger's vertices, would make
            // the counts differ from a merge of the palm alone.
            AssertBatchMatches(batcher[0], b);
        }
        finally
        {
            batcher.Dispose();
        }
    }

    [Fact]
    public void A_batch_that_outgrows_its_buffers_keeps_the_pieces_already_in_it()
    {
        Fresh.Engine();
        var m = new Material();
        // Each sphere is a few hundred vertices: the batch's first buffers fill after a handful, and the
        // rest arrive after it has grown (more than once).
        var sphere = MeshBuilder.Sphere(0.05f, 14, 20);
        // Each bead has its own place and turn (bead 3 sits at x = 0.3, turned 90 degrees), so a
        // piece lost, repeated or overwritten while the buffers grow shows up as a wrong vertex.
        var pieces = Enumerable.Range(0, 12)
            .Select(i => Piece("Bead " + i, sphere, m, new Vector3(i * 0.1f, 0, 0), new Vector3(0, i * 30, 0), Vector3.One))
            .ToArray();
        var batcher = new MeshBatcher();
        try
        {
            batcher.Begin();
            foreach (var p in pieces) batcher.Add(p, 1f);
            Assert.Equal(1, batcher.Count);
            Assert.True(batcher[0].VertexCount > 2 * 1024, $"{batcher[0].VertexCount} vertices do not outgrow the first buffers twice");
            AssertBatchMatches(batcher[0], pieces);
        }
        finally
        {
            batcher.Dispose();
        }
    }

    [Fact]
    public void A_mirrored_piece_keeps_its_outside_facing_out()
    {
        Fresh.Engine();
        var m = new Material();
        var box = MeshBuilder.Box(new Vector3(0.1f, 0.2f, 0.3f));
        var mirrored = Piece("Left Hand", box, m, new Vector3(0.5f, 0, 0), Vector3.Zero, new Vector3(-1, 1, 1));
        var batcher = new MeshBatcher();
        try
        {
            batcher.Begin();
            batcher.Add(mirrored, 1f);
            var batch = batcher[0];
            AssertBatchMatches(batch, mirrored);
            // Each triangle's winding, seen from outside, agrees with its vertices' normals.
            for (var i = 0; i < batch.IndexCount; i += 3)
            {
                var p0 = batch.Vertex(batch.Index(i));
                var p1 = batch.Vertex(batch.Index(i + 1)).Position;
                var p2 = batch.Vertex(batch.Index(i + 2)).Position;
                var face = Vector3.Cross(p1 - p0.Position, p2 - p0.Position);
                // The same triangle in the unmirrored box gives the side to expect. Mirroring x
                // keeps the edges (0,1,0) and (0,0,1), whose cross product stays (1,0,0), but
                // turns the normal (1,0,0) into (-1,0,0). The sign would flip from + to - unless
                // the batch also swaps two corners of the triangle.
                var original = Vector3.Cross(box.Vertices[box.Indices[i + 1]] - box.Vertices[box.Indices[i]], box.Vertices[box.Indices[i + 2]] - box.Vertices[box.Indices[i]]);
                var originalSide = MathF.Sign(Vector3.Dot(original, box.Normals[box.Indices[i]]));
                Assert.Equal(originalSide, MathF.Sign(Vector3.Dot(face, p0.Normal)));
            }
        }
        finally
        {
            batcher.Dispose();
        }
    }

    [Fact]
    public void Vertex_colours_pass_through_and_pieces_without_them_draw_white()
    {
        Fresh.Engine();
        var m = new Material();
        var tinted = Piece("Knuckle", MeshBuilder.Box(Vector3.One * 0.1f).WithColor(new Color(1f, 0.5f, 0f, 1f)), m, Vector3.Zero, Vector3.Zero, Vector3.One);
        var plain = Piece("Nail", MeshBuilder.Box(Vector3.One * 0.1f), m, Vector3.UnitX, Vector3.Zero, Vector3.One);
        var batcher = new MeshBatcher();
        try
        {
            batcher.Begin();
            batcher.Add(tinted, 1f);
            batcher.Add(plain, 1f);
            var batch = batcher[0];
            var n = tinted.Mesh!.Vertices.Length;
            // 0.5 × 255 is 127.5, which must round up to 128; cutting off the fraction would give
            // 127.
            Assert.Equal(new MeshBatcher.Color32(255, 128, 0, 255), batch.Vertex(0).Color);
            // The tinted box was added first and fills vertices 0 to n - 1, so vertex n is the
            // first one of the plain box.
            Assert.Equal(new MeshBatcher.Color32(255, 255, 255, 255), batch.Vertex(n).Color);
        }
        finally
        {
            batcher.Dispose();
        }
    }

    [Fact]
    public void A_material_with_more_vertices_than_sixteen_bit_indices_reach_spills_into_a_second_batch()
    {
        Fresh.Engine();
        var m = new Material();
        // 40 000 vertices each: two do not fit under 65 536.
        var big = MeshBuilder.Plane(Vector2.One, 199);
        // 199 divisions give 200 vertices a side, 200 × 200 in all. The spill depends on this
        // size: 80 000 vertices together pass the limit, while one piece alone stays under it.
        Assert.Equal(40_000, big.Vertices.Length);
        var first = Piece("A", big, m, Vector3.Zero, Vector3.Zero, Vector3.One);
        var second = Piece("B", big, m, new Vector3(2, 0, 0), Vector3.Zero, Vector3.One);
        var batcher = new MeshBatcher();
        try
        {
            batcher.Begin();
            batcher.Add(first, 1f);
            batcher.Add(second, 2f);
            Assert.Equal(2, batcher.Count);
            // A piece is never split here: each batch must equal one whole plane, with its indices
            // starting again from 0.
            AssertBatchMatches(batcher[0], first);
            AssertBatchMatches(batcher[1], second);
        }
        finally
        {
            batcher.Dispose();
        }
    }
}
