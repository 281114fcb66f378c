using Peregon.Desktop.Rendering;
using Peregon.Engine;

namespace Peregon.Desktop.Tests;

/// <summary>How the renderer cuts a large mesh for culling: small meshes stay whole, long ones are cut along their length, every triangle goes to one cell.</summary>
public class MeshChunksTests
{
    /// <summary>A strip of <paramref name="quads"/> unit quads along x (or z), <paramref name="width"/> wide.</summary>
    private static Mesh Strip(int quads, float length, float width, bool alongZ = false)
    {
        var m = new Mesh("strip");
        var pos = new List<Vec3>();
        var tris = new List<int>();
        for (int i = 0; i <= quads; i++)
        {
            float a = length * i / quads;
            pos.Add(alongZ ? new Vec3(0, 0, a) : new Vec3(a, 0, 0));
            pos.Add(alongZ ? new Vec3(width, 0, a) : new Vec3(a, 0, width));
        }
        for (int i = 0; i < quads; i++)
        {
            int v = i * 2;
            tris.AddRange(new[] { v, v + 1, v + 2, v + 1, v + 3, v + 2 });
        }
        m.positions = pos.ToArray();
        m.subMeshes = new[] { tris.ToArray() };
        m.Apply();
        return m;
    }

    [Theory]
    [InlineData(100, 400f, 4f, 1)]          // few triangles: one piece however long
    [InlineData(2000, 10f, 4f, 1)]          // many triangles in a small space: one piece
    [InlineData(2000, 400f, 4f, 25)]        // long and thin: cut along its length only
    [InlineData(2000, 400f, 40f, 75)]       // long and wide: a grid
    [InlineData(4000, 4000f, 4f, MeshChunks.MaxCells)]
    public void Pieces_follow_the_size_of_the_mesh(int quads, float length, float width, int pieces)
    {
        Assert.Equal(pieces, MeshChunks.Plan(Strip(quads, length, width)).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_triangle_goes_to_the_cell_of_its_centre_in_order_along_the_length(bool alongZ)
    {
        var mesh = Strip(2000, 400f, 4f, alongZ);
        var plan = MeshChunks.Plan(mesh);
        int last = 0;
        var tris = mesh.subMeshes[0];
        for (int t = 0; t < tris.Length / 3; t++)
        {
            Vec3 a = mesh.positions[tris[t * 3]], b = mesh.positions[tris[t * 3 + 1]], c = mesh.positions[tris[t * 3 + 2]];
            int cell = plan.CellOf(a, b, c);
            Assert.InRange(cell, 0, plan.Count - 1);
            // Along the strip the cells never go back, and each spans an equal stretch of it.
            Assert.True(cell >= last, $"triangle {t} went back from cell {last} to {cell}");
            last = cell;
            float centre = ((alongZ ? a.z + b.z + c.z : a.x + b.x + c.x) / 3f);
            Assert.Equal((int)(centre / (400f / plan.Count)), cell);
        }
        Assert.Equal(plan.Count - 1, last);
    }
}
