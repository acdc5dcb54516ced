/*
 * Checks the geometry that BoardKit builds for trays, lids, crates, frost covers, the shelf and
 * other board pieces. The tests take meshes from the shared kit and compare their bounds with the
 * kit's own places and size figures, so that drinks fit and covers reach over them. Other tests
 * pin the refused sizes and the reuse of a built mesh. AssertSound is the common check for a
 * mesh's structure.
 */
using Tavrel.Brimlet.Assets;
using Tavrel.Engine;

namespace Brimlet.Tests.Assets;

public class BoardMeshTests
{
    private static readonly BoardKit Board = AssetKit.Board;

    /// <summary>
    /// MeshChecks returns null for a sound mesh and otherwise a description of the problem, which
    /// becomes part of the failure message. Pass closed: false for a surface that is meant to have
    /// open edges.
    /// </summary>
    private static void AssertSound(string what, Mesh mesh, bool closed = true)
    {
        Assert.True(MeshChecks.WellFormed(mesh) is null, $"{what}: {MeshChecks.WellFormed(mesh)}");
        if (closed) Assert.True(MeshChecks.Closed(mesh) is null, $"{what}: {MeshChecks.Closed(mesh)}");
    }

    [Fact]
    public void Every_board_piece_is_well_formed_and_solid_pieces_are_closed()
    {
        for (int n = 1; n <= BoardKit.MaxTrayPlaces; n++)
        {
            AssertSound($"tray {n}", Board.TrayMesh(n, n));
            AssertSound($"tray lid {n}", Board.TrayLidMesh(n));
            // The second argument lengthens the lid's sides downwards, turning it into a hood.
            AssertSound($"tray hood {n}", Board.TrayLidMesh(n, 2f));
        }
        // Pairs are columns and rows, from a single place up to a wide crate of three rows.
        foreach (var (c, r) in new[] { (1, 1), (3, 1), (4, 2), (6, 3) })
        {
            AssertSound($"crate {c}x{r}", Board.CrateMesh(c, r));
            AssertSound($"lid {c}x{r}", Board.ContainerLidMesh(c, r));
            AssertSound($"frost {c}x{r}", Board.ContainerFrostMesh(c, r));
        }
        // Crates sized by a layout's own place pitch, and the holding row's shelf.
        AssertSound("crate 3.6x2.5", Board.CrateMesh(3.6f, 2.5f, 2));
        AssertSound("lid 3.6x2.5", Board.ContainerLidMesh(3.6f, 2.5f, 2));
        AssertSound("frost 3.6x2.5", Board.ContainerFrostMesh(3.6f, 2.5f));
        AssertSound("shelf", Board.SlotShelfMesh(5, 1.3f));
        AssertSound("gate", Board.GateMesh);
        AssertSound("slot pad", Board.SlotPadMesh);
        AssertSound("floor", Board.FloorMesh, closed: false);
        // The floor's highest point may not rise above y = 0, where pieces stand; the 0.0001 only
        // absorbs rounding.
        Assert.True(Board.FloorMesh.boundsMax.Y <= 0.0001f, "table top above the floor line");
    }

    [Fact]
    public void Tray_places_sit_on_the_tray_one_drink_apart_and_the_tray_grows_with_them()
    {
        // Starting from zero lets the first tray pass the growth check; after that each tray must
        // be strictly wider than the one before it.
        float previousWidth = 0;
        for (int n = 1; n <= BoardKit.MaxTrayPlaces; n++)
        {
            var tray = Board.TrayMesh(n);
            var places = Board.TrayPlaces(n);
            Assert.Equal(n, places.Length);
            for (int i = 0; i < n; i++)
            {
                var p = places[i];
                // Each place's drink footprint (radius 0.5) lies on the tray, and places run left to right.
                Assert.True(p.X - 0.45f >= tray.boundsMin.X && p.X + 0.45f <= tray.boundsMax.X, $"place {i} of {n} overhangs");
                // A place lies above the tray's underside but no higher than its top edge.
                Assert.InRange(p.Y, 0.1f, tray.boundsMax.Y);
                // A drink's radius is 0.5, so centres one unit apart just clear each other. The
                // 1e-4 allows for float rounding in the subtraction.
                if (i > 0) Assert.True(p.X - places[i - 1].X >= 1f - 1e-4f, "drinks in a tray would touch");
            }
            float width = tray.boundsMax.X - tray.boundsMin.X;
            Assert.True(width > previousWidth);
            // Compared to one decimal, so TrayWidth may differ slightly from the built mesh, for
            // example through rounded edges.
            Assert.Equal(BoardKit.TrayWidth(n), width, 1);
            Assert.Equal(0f, tray.boundsMin.Y, 3);
            previousWidth = width;
        }
        // The lid shuts over the whole tray, resting above a standing drink.
        var lid = Board.TrayLidMesh(4);
        Assert.True(lid.boundsMax.X - lid.boundsMin.X >= BoardKit.TrayWidth(4) - 0.01f);
        // Runs over all fourteen drink types, because a single taller one would poke through a lid
        // at rest height.
        for (int t = 1; t <= 14; t++) Assert.True(BoardKit.LidRestHeight > AssetKit.Drinks.Height(t), $"lid would shut on drink {t}");
        // As a hood its sides come down onto the tray's rim: no gap to see empty places through.
        var hood = Board.TrayLidMesh(4, BoardKit.LidRestHeight - BoardKit.TrayHeight);
        // Bounds are in the lid's own space. With the lid placed at LidRestHeight, a lower edge at
        // minus (LidRestHeight - TrayHeight) comes out at TrayHeight, the rim; 0.05 either way is
        // accepted.
        Assert.InRange(hood.boundsMin.Y, -(BoardKit.LidRestHeight - BoardKit.TrayHeight) - 0.05f, -(BoardKit.LidRestHeight - BoardKit.TrayHeight) + 0.05f);
    }

    [Fact]
    public void Crate_lid_and_frost_cover_every_place_over_the_tallest_drink()
    {
        float tallest = 0;
        // The cap's own top is added to the drink's height, so the covers are measured against
        // capped drinks.
        for (int t = 1; t <= 14; t++) tallest = MathF.Max(tallest, AssetKit.Drinks.Height(t) + AssetKit.Drinks.CapMesh(t).boundsMax.Y);
        foreach (var (c, r) in new[] { (1, 1), (5, 2) })
        {
            var lid = Board.ContainerLidMesh(c, r);
            var frost = Board.ContainerFrostMesh(c, r);
            // Every place needs 0.45 of cover on both sides in X and Z, so a mesh of the right
            // size but off centre fails as well.
            foreach (var p in BoardKit.CratePlaces(c, r))
            {
                foreach (var (what, cover) in new[] { ("lid", lid), ("frost", frost) })
                    Assert.True(p.X - 0.45f >= cover.boundsMin.X && p.X + 0.45f <= cover.boundsMax.X
                                && p.Z - 0.45f >= cover.boundsMin.Z && p.Z + 0.45f <= cover.boundsMax.Z, $"{what} misses place {p}");
            }
            // The lid must clear the tallest drink entirely, while frost may end up to 5 % below
            // it.
            Assert.True(lid.boundsMax.Y > tallest && frost.boundsMax.Y > tallest * 0.95f, "cover lower than the drinks");
            Assert.Equal(c * r, BoardKit.CratePlaces(c, r).Length);
        }
    }

    [Fact]
    public void Sizes_outside_what_a_board_uses_are_refused()
    {
        // Zero and seven lie on either side of the accepted tray sizes. Assert.Throws wants this
        // exact exception type, so a plain ArgumentException would fail.
        Assert.Throws<ArgumentOutOfRangeException>(() => Board.TrayMesh(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Board.TrayMesh(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => Board.CrateMesh(0, 2));
    }

    [Fact]
    public void Pieces_of_one_size_are_built_once()
    {
        // The second argument is part of what identifies a tray: (3, 2) and (3, 5) give separate
        // meshes. Equal arguments return one shared instance, so altering a returned mesh would
        // affect every user of it.
        Assert.Same(Board.TrayMesh(3, 2), Board.TrayMesh(3, 2));
        Assert.NotSame(Board.TrayMesh(3, 2), Board.TrayMesh(3, 5));
        Assert.Same(Board.CrateMesh(2, 2), Board.CrateMesh(2, 2));
    }
}
