using System.Numerics;
using Tavrel.Engine.Desktop.Rendering;

namespace Tavrel.Engine.Desktop.Tests.Rendering;

public class BlobBatchTests
{
    // Where a blob stood when each was drawn alone: a 16-sided polygon around the unit disc, built in Raylib's
    // space, posed by scale and translation in the engine's and mirrored into Raylib's.
    private static Vector3[] PosedAlone(Vector3 centre, float sizeX, float sizeZ)
    {
        float r = 0.5f / MathF.Cos(MathF.PI / 16);
        var pose = Space.ToRaylib(Matrix4x4.CreateScale(sizeX, 1, sizeZ) * Matrix4x4.CreateTranslation(centre));
        var corners = new Vector3[17];
        corners[0] = Vector3.Transform(Vector3.Zero, pose);
        for (int i = 0; i < 16; i++)
        {
            float a = MathF.Tau * i / 16;
            corners[i + 1] = Vector3.Transform(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), pose);
        }
        return corners;
    }

    [Fact]
    public void Batched_blobs_lie_where_each_lay_drawn_alone_in_the_order_added()
    {
        var blobs = new List<(Vector3 centre, float x, float z)>();
        // Long under a crate, round under a drink, off the origin on every axis; more than the first buffer holds.
        for (int i = 0; i < 300; i++) blobs.Add((new Vector3(i * 0.7f - 40f, 0.01f + i % 3, 2.5f - i * 0.3f), 0.4f + i % 5, 1.3f + i % 2 * 2.1f));
        using var batch = new BlobBatch();
        batch.Begin();
        foreach (var (c, x, z) in blobs) batch.Add(c, x, z);

        var corners = batch.Corners;
        Assert.Equal(blobs.Count * 17, corners.Length);
        for (int b = 0; b < blobs.Count; b++)
        {
            var alone = PosedAlone(blobs[b].centre, blobs[b].x, blobs[b].z);
            for (int k = 0; k < 17; k++)
                Assert.True(Vector3.Distance(alone[k], corners[b * 17 + k]) < 1e-4f, $"blob {b} corner {k}: {corners[b * 17 + k]} vs {alone[k]}");
        }

        // A new camera starts empty.
        batch.Begin();
        Assert.Equal(0, batch.Corners.Length);
    }
}
