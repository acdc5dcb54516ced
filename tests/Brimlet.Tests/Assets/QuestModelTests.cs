/*
 * Checks the quest models part by part and against one another. Buildable supplies the names both
 * tests loop over, leaving out the castle. One test measures mesh soundness, part count and
 * overall size; the other turns each model into a coarse front view with Silhouette and compares
 * the views pairwise.
 */
using System.Numerics;
using Tavrel.Brimlet.Assets;

namespace Brimlet.Tests.Assets;

public class QuestModelTests
{
    private static IEnumerable<string> Buildable()
    {
        foreach (var name in QuestModels.Names)
            if (name != QuestModels.Castle) yield return name;
    }

    [Fact]
    public void Every_buildable_model_rises_in_four_or_five_sound_parts_of_the_row_size()
    {
        foreach (var name in Buildable())
        {
            var parts = QuestModels.Parts(name);
            Assert.InRange(parts.Length, 4, 5);
            Assert.Equal(parts.Length, QuestModels.PartCount(name));
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in parts)
            {
                // WellFormed returns null for a sound mesh, which passes; otherwise the fault is
                // prefixed with model and part name so the failure shows where it is. Up to 5%
                // degenerate triangles are accepted here.
                Assert.Null(MeshChecks.WellFormed(p.Mesh, 0.05f) is { } fault ? name + " " + p.Name + ": " + fault : null);
                foreach (var v in p.Mesh.vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            }
            // The row and its camera are framed for models about three units wide and three to five high.
            Assert.InRange(max.X - min.X, 1.5f, 4.2f);
            // This bounds the top above the ground plane at 0, not the height from the lowest
            // vertex.
            Assert.InRange(max.Y, 3f, 5f);
            Assert.InRange(min.Y, -0.05f, 0.3f);
        }
    }

    [Fact]
    public void No_two_models_share_a_silhouette()
    {
        var names = new List<string>(Buildable());
        var shapes = names.ConvertAll(Silhouette);
        for (int a = 0; a < names.Count; a++)
            for (int b = a + 1; b < names.Count; b++)
            {
                // The overlap is measured as shared cells over cells covered by either: 70 shared
                // of 100 passes, 80 of 100 fails.
                int both = 0, either = 0;
                for (int i = 0; i < shapes[a].Length; i++)
                {
                    if (shapes[a][i] && shapes[b][i]) both++;
                    if (shapes[a][i] || shapes[b][i]) either++;
                }
                Assert.True(both < 0.8f * either, names[a] + " and " + names[b] + " cover nearly the same outline from the front");
            }
    }

    /// <summary>Which cells of a 16×20 grid over x −2.5..2.5, y 0..5 the model covers, seen from the front.</summary>
    private static bool[] Silhouette(string model)
    {
        const int W = 16, H = 20;
        var grid = new bool[W * H];
        foreach (var part in QuestModels.Parts(model))
        {
            var v = part.Mesh.vertices;
            var t = part.Mesh.triangles;
            // Each triangle is sampled at 15 points, corners and edges included, by walking
            // quarter steps along two of its sides; r stops at 4 - s to stay inside it.
            for (int i = 0; i < t.Length; i += 3)
                for (int s = 0; s <= 4; s++)
                    for (int r = 0; r <= 4 - s; r++)
                    {
                        var p = v[t[i]] + (v[t[i + 1]] - v[t[i]]) * (s / 4f) + (v[t[i + 2]] - v[t[i]]) * (r / 4f);
                        // Depth is dropped, and X = 0 lands in column 8, Y = 2.5 in row 10. Points
                        // beyond the grid are skipped by the test below.
                        int x = (int)((p.X + 2.5f) / 5f * W), y = (int)(p.Y / 5f * H);
                        if (x >= 0 && x < W && y >= 0 && y < H) grid[y * W + x] = true;
                    }
        }
        return grid;
    }
}
