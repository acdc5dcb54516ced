namespace Tavrel.Brimlet.Design;

/// <summary>
/// Board shapes a draft starts from, each with a little room to vary: rows of benches, a pyramid, islands of
/// single places, terraces rising to the back, turned crates and a square of crates. All are framed for the far
/// camera; the layout check still has the last word on every draft.
/// </summary>
internal static class DraftShapes
{
    public static readonly string[] Names = { "rows", "pyramid", "islands", "terraces", "turned", "square" };

    public static List<DraftCrate> Make(string shape, Random r)
    {
        var crates = new List<DraftCrate>();
        void Add(float x, float z, int columns, int rows, float turn = 0, float y = 0) =>
            crates.Add(new DraftCrate { Id = "c" + crates.Count, X = x, Z = z, Columns = columns, Rows = rows, Turn = turn, Y = y });
        switch (shape)
        {
            case "rows":
                Add(0, -1.6f, 5 + r.Next(2), 2);
                Add(0, 1.3f, 5 + r.Next(2), 2);
                Add(0, 3.5f, 4 + r.Next(2), 1);
                break;
            case "pyramid":
                Add(-2.05f, -1.5f, 3, 2);
                Add(2.05f, -1.5f, 3, 2);
                Add(0, 1.2f, 4, 2);
                Add(0, 3.4f, 2, 1);
                break;
            case "islands":
                var xs = new[] { -3.0f, -1.0f, 1.0f, 3.0f };
                var zs = new[] { -1.9f, -0.1f, 1.7f, 3.5f };
                foreach (var z in zs)
                    foreach (var x in xs)
                        if (r.Next(6) > 0) Add(x + (float)(r.NextDouble() - 0.5) * 0.3f, z, 1, 1, r.Next(4) * 15);
                break;
            case "terraces":
                Add(0, -1.7f, 6, 1);
                Add(-1.8f, 0.3f, 3, 2, 0, 0.3f);
                Add(1.8f, 0.3f, 3, 2, 0, 0.3f);
                Add(0, 2.8f, 5, 2, 0, 0.6f);
                break;
            case "turned":
                float t = 10 + r.Next(3) * 5;
                Add(-2.3f, -1.3f, 2, 2, t);
                Add(2.3f, -1.3f, 2, 2, -t);
                Add(-2.3f, 1.7f, 2, 2, -t);
                Add(2.3f, 1.7f, 2, 2, t);
                Add(0, 0.2f, 1, 3);
                break;
            default:
                Add(-2.2f, -1.5f, 3, 2);
                Add(2.2f, -1.5f, 3, 2);
                Add(-2.2f, 1.5f, 3, 2);
                Add(2.2f, 1.5f, 3, 2);
                Add(0, 3.6f, 3, 1);
                break;
        }
        return crates;
    }
}
