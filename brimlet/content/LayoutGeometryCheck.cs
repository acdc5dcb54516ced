using System.Globalization;
using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.UI;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Content;

/// <summary>
/// Checks that a stage's board can be seen and touched: every container, with its drinks standing in it,
/// lies inside the camera's view for the stage's distance and clear of the trays, the holding row and the
/// screen's controls, no two containers overlap on the table, and every tray composite fits the screen at
/// the places it slides to. Measured on one window (the default portrait 540×960 unless told otherwise).
/// </summary>
public sealed class LayoutGeometryCheck
{
    private readonly SceneTuning scene;
    private readonly float drinkHeight, drinkRadius, trayPlaceSpacing, placePitch;
    private readonly int width, height;
    private readonly PlayScreenControls.Area[] controls;

    public LayoutGeometryCheck(SceneTuning scene, TemplateTuning templates, int width = Screen.DefaultWidth, int height = Screen.DefaultHeight,
        float placePitch = LevelBuilder.DefaultPlacePitch)
    {
        this.scene = scene;
        drinkHeight = templates.drink.colliderHeight;
        drinkRadius = templates.drink.colliderRadius;
        trayPlaceSpacing = templates.tray.placeSpacing;
        this.placePitch = placePitch;
        this.width = width;
        this.height = height;
        controls = PlayScreenControls.On(width, height);
    }

    /// <summary>The camera's view of a stage at this distance on the checked window.</summary>
    public BoardView ViewFor(CameraDistance distance, float atLeast = 0f)
    {
        var c = scene.camera;
        return new BoardView(c.target.ToVector3(), c.pitch, c.distance, MathF.Max(c.SizeFor(distance), atLeast), width, height);
    }

    /// <summary>
    /// The orthographic size a stage is shown at: its distance's own, or a little more where its board, set
    /// forward clear of the holding row, would bring any part of a drink under the buttons along the bottom
    /// (zooming out draws the board in toward the middle of the window). 0 when the distance's own size does.
    /// </summary>
    public float CameraSize(LevelRecord stage)
    {
        if (!LevelRecordValidator.TryParseDistance(stage.CameraDistance, out var distance)) return 0f;
        var forward = BoardOffset(stage.Layout);
        if (forward == Vector3.Zero) return 0f;
        float authored = scene.camera.SizeFor(distance);
        for (float size = authored; size <= authored * MaxZoomOut; size += ZoomStep)
        {
            var view = ViewFor(distance, size);
            bool clear = true;
            foreach (var c in stage.Layout.Containers)
            {
                if (c.Columns == ContainerRecord.UnreadSize) continue;
                var rotation = Quat.Euler(c.Rotation);
                // The whole drink, not only where a finger aims: the board was moved, so nothing of it may go under.
                foreach (var (_, at) in TapPoints(c))
                    if (Under(DrinkCover(view, c.Position + forward, rotation, at)) != null) { clear = false; break; }
                if (!clear) break;
            }
            if (clear) return size > authored ? size : 0f;
        }
        return 0f; // the check names the drinks left under a control
    }

    /// <summary>How far a stage may zoom out past its distance's size to keep its board clear of the controls, and in what steps.</summary>
    private const float MaxZoomOut = 1.3f, ZoomStep = 0.05f;

    // The part of a drink a finger aims at: its middle half.
    private static Rect Middle(Rect drink) =>
        Rect.MinMaxRect(drink.xMin + drink.width / 4f, drink.yMin + drink.height / 4f, drink.xMax - drink.width / 4f, drink.yMax - drink.height / 4f);

    public void Check(LevelRecord stage, ContentErrors errors, int defaultTrayCapacity)
    {
        if (!LevelRecordValidator.TryParseDistance(stage.CameraDistance, out var distance)) return; // reported
        var view = ViewFor(distance, CameraSize(stage));
        // Trays slide in from the side through every place of their row, so they sweep the table's whole width
        // behind their front edge; the holding row's shelf is fixed, with the trays behind it.
        var t = scene.trays;
        float trayFront = MathF.Min(t.active.z, t.next.z) - BoardKit.TrayDepth / 2f;
        var trayZone = Zone(-Far, Far, trayFront);
        var slots = scene.slots;
        float rowHalf = ((slots.count - 1) * slots.gap + ShelfDepth) / 2f;
        var rowZone = Zone(slots.position.x - rowHalf, slots.position.x + rowHalf, slots.position.z - ShelfDepth / 2f);
        var footprints = new List<(ContainerRecord container, Vector2[] corners)>();
        // Checked where the game sets the board: moved forward as far as the row needs.
        var forward = BoardOffset(stage.Layout);
        foreach (var c in stage.Layout.Containers)
        {
            if (c.Columns == ContainerRecord.UnreadSize) continue;
            LocalBox(c, out var min, out var max);
            var rotation = Quat.Euler(c.Rotation);
            var position = c.Position + forward;
            var cover = view.Cover(position, rotation, min, max);
            // Under the trays or the row is a fault of the file, however far forward the board is then set.
            var corners = Footprint(c.Position, rotation, min, max);
            string under = Overlap(corners, trayZone) ? "the trays" : Overlap(corners, rowZone) ? "the holding row" : null;
            float sunk = -BoardKit.CrateFloor - Lowest(position, rotation, min, max);
            if (sunk > SinkTolerance)
                errors.Add(c.Entry, c.Rotation != Vector3.Zero ? "rotation" : "position", "sinks " + Units(sunk) + " units into the table, where its drinks are hidden (a container stands on the table, turned about y only)");
            else if (!view.Shows(cover))
                errors.Add(c.Entry, "position", "lies outside the camera's view at cameraDistance " + distance + " (on the " + Window + " window it would cover " + Pixels(cover) + ")");
            else if (under != null)
                errors.Add(c.Entry, "position", "stands under " + under + " (its outline on the table, drinks and gates included, reaches "
                    + Units(MaxZ(corners)) + " units back; the " + (under == "the trays" ? "trays begin at " + Units(trayZone[0].Y) : "row begins at " + Units(rowZone[0].Y)) + ")");
            else
                foreach (var (entry, at) in TapPoints(c))
                {
                    // The controls are drawn over the board: a drink whose middle they cover cannot be tapped.
                    var drink = DrinkCover(view, position, rotation, at);
                    string control = Under(Middle(drink));
                    if (control == null) continue;
                    errors.Add(entry, null, "stands under " + control + " at cameraDistance " + distance + ", where it cannot be tapped (on the " + Window + " window it covers " + Pixels(drink) + ")");
                    break;
                }
            foreach (var (other, otherCorners) in footprints)
                if (Overlap(corners, otherCorners))
                    errors.Add(c.Entry, "position", "overlaps container \"" + other.Id + "\" on the table");
            footprints.Add((c, corners));
        }
        CheckTrays(stage, view, errors, defaultTrayCapacity);
    }

    /// <summary>
    /// How far the game sets a stage's board forward on the table (toward the player) from where the file puts it:
    /// just far enough that nothing of it — a drink standing in a crate, a crate's lid or frost, a gate's housing,
    /// a raised crate — reaches up over the holding row on screen, where it would hide what the row holds. The
    /// camera is orthographic, so the answer is the same at every zoom and window shape.
    /// </summary>
    public Vector3 BoardOffset(LayoutRecord layout)
    {
        var view = ViewFor(CameraDistance.MIDDLE);
        var slots = scene.slots;
        float rowHalf = ((slots.count - 1) * slots.gap + ShelfDepth) / 2f;
        var mid = slots.position.ToVector3();
        // The row's lowest point on screen is its shelf's front edge at the foot.
        float rowBottom = view.ToScreen(mid - new Vector3(0f, 0f, ShelfDepth / 2f)).Y;
        float rowLeft = view.ToScreen(mid - new Vector3(rowHalf, 0f, 0f)).X, rowRight = view.ToScreen(mid + new Vector3(rowHalf, 0f, 0f)).X;
        float perUnit = view.ToScreen(Vector3.Zero).Y - view.ToScreen(-Vector3.UnitZ).Y;
        float forward = 0f;
        foreach (var c in layout.Containers)
        {
            if (c.Columns == ContainerRecord.UnreadSize) continue;
            LocalBox(c, out var min, out var max);
            // Lids and frost stand taller than the drinks and a little wider than the crate.
            if (c.Frozen > 0 || c.BlockedBy.Count > 0)
            {
                float w = c.Columns * placePitch + LevelBuilder.CrateMargin, d = c.Rows * placePitch + LevelBuilder.CrateMargin;
                Grow(ref min, ref max, new Vector3(-w / 2f - CoverReach, 0f, -d / 2f - CoverReach), new Vector3(w / 2f + CoverReach, CoverTop, d / 2f + CoverReach));
            }
            max.Y = MathF.Max(max.Y, DrinkTop);
            var cover = view.Cover(c.Position, Quat.Euler(c.Rotation), min, max);
            if (cover.xMax <= rowLeft || cover.xMin >= rowRight || cover.yMax <= rowBottom - RowGap * perUnit) continue;
            forward = MathF.Max(forward, (cover.yMax - rowBottom) / perUnit + RowGap);
        }
        return new Vector3(0f, 0f, -forward);
    }

    /// <summary>Top of a crate's lid or frost above the crate's floor, and how far either stands out past the crate's sides (the frost is uneven).</summary>
    private const float CoverTop = BoardKit.LidHeight + 0.26f, CoverReach = 0.13f;
    /// <summary>Top of a standing drink with its cap above the crate's floor.</summary>
    private const float DrinkTop = 2f;
    /// <summary>Table the board keeps between its highest point on screen and the row's front edge.</summary>
    private const float RowGap = 0.02f;

    private string Window => width.ToString(CultureInfo.InvariantCulture) + "×" + height.ToString(CultureInfo.InvariantCulture);

    private string Under(Rect cover)
    {
        foreach (var area in controls)
            if (BoardView.Overlap(cover, area.Rect)) return area.Name;
        return null;
    }

    /// <summary>The box a container fills in its own space: its crate, the drinks at offsets, its gates and their outlets.</summary>
    private void LocalBox(ContainerRecord c, out Vector3 min, out Vector3 max)
    {
        float w = c.Columns * placePitch + LevelBuilder.CrateMargin, d = c.Rows * placePitch + LevelBuilder.CrateMargin;
        min = new Vector3(-w / 2f, -BoardKit.CrateFloor, -d / 2f);
        max = new Vector3(w / 2f, drinkHeight, d / 2f);
        var reach = new Vector3(drinkRadius, 0f, drinkRadius);
        foreach (var drink in c.Drinks)
            if (drink.Offset is Vector3 at) Grow(ref min, ref max, at - reach, at + reach + new Vector3(0f, drinkHeight, 0f));
        foreach (var g in c.Gates)
        {
            var at = g.Offset ?? (g.Place >= 0 ? LevelBuilder.PlacePosition(g.Place, c.Columns, c.Rows, placePitch) : Vector3.Zero);
            var half = new Vector3(BoardKit.GateWidth / 2f, 0f, BoardKit.GateDepth / 2f);
            Grow(ref min, ref max, at - half, at + half + new Vector3(0f, BoardKit.GateHeight, 0f));
            var outlet = at + g.Outlet;
            Grow(ref min, ref max, outlet - reach, outlet + reach + new Vector3(0f, drinkHeight, 0f));
        }
    }

    /// <summary>Where each drink of the container stands (a gate's drinks wait at its outlet), in the container's space.</summary>
    private IEnumerable<(string entry, Vector3 at)> TapPoints(ContainerRecord c)
    {
        foreach (var d in c.Drinks)
            if (d.Offset.HasValue || d.Place >= 0) yield return (d.Entry, d.Offset ?? LevelBuilder.PlacePosition(d.Place, c.Columns, c.Rows, placePitch));
        foreach (var g in c.Gates)
            if (g.Offset.HasValue || g.Place >= 0)
                yield return (g.Entry, (g.Offset ?? LevelBuilder.PlacePosition(g.Place, c.Columns, c.Rows, placePitch)) + g.Outlet);
    }

    private static void Grow(ref Vector3 min, ref Vector3 max, Vector3 a, Vector3 b)
    {
        min = Vector3.Min(min, a);
        max = Vector3.Max(max, b);
    }

    private const float Far = 1e4f;
    /// <summary>How far a tilted crate's corner may dip below the table top (it stands in the table's wood grain).</summary>
    private const float SinkTolerance = 0.05f;

    private static float Lowest(Vector3 origin, Quaternion rotation, Vector3 min, Vector3 max)
    {
        float y = float.PositiveInfinity;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            y = MathF.Min(y, (origin + Vector3.Transform(corner, rotation)).Y);
        }
        return y;
    }
    /// <summary>Depth of the holding row's shelf (its width grows with the slots).</summary>
    private const float ShelfDepth = 1.3f;

    /// <summary>The table from <paramref name="front"/> backwards between two x.</summary>
    private static Vector2[] Zone(float left, float right, float front) =>
        new[] { new Vector2(left, front), new Vector2(right, front), new Vector2(right, Far), new Vector2(left, Far) };

    private static float MaxZ(Vector2[] corners)
    {
        float z = float.NegativeInfinity;
        foreach (var p in corners) z = MathF.Max(z, p.Y);
        return z;
    }

    private static string Units(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    // A drink is round and narrows to its cap: on screen it runs from the front of its foot to its cap, which
    // stands over its middle.
    private Rect DrinkCover(BoardView view, Vector3 origin, Quaternion rotation, Vector3 at)
    {
        var foot = view.Cover(origin, rotation, at - new Vector3(drinkRadius, 0f, drinkRadius), at + new Vector3(drinkRadius, 0f, drinkRadius));
        var cap = view.ToScreen(origin + Vector3.Transform(at + new Vector3(0f, drinkHeight, 0f), rotation));
        return Rect.MinMaxRect(foot.xMin, MathF.Min(foot.yMin, cap.Y), foot.xMax, MathF.Max(foot.yMax, cap.Y));
    }

    // A composite waits at the next place and plays at the active places, the k-th one k widths to the left
    // of the first; it must be seen whole wherever it stands.
    private void CheckTrays(LevelRecord stage, BoardView view, ContentErrors errors, int defaultTrayCapacity)
    {
        int active = Math.Min(stage.StartingTrayCount, stage.Trays.Count);
        for (int i = 0; i < stage.Trays.Count; i++)
        {
            var composite = stage.Trays[i];
            if (composite.Count == 0) continue;
            float first = TrayWidth(composite[0], defaultTrayCapacity), total = 0f;
            foreach (var tray in composite) total += TrayWidth(tray, defaultTrayCapacity);
            bool several = composite.Count > 1;
            var next = scene.trays.next.ToVector3();
            if (several) next.X -= 0.5f * total;
            // The composites that start in play never wait at the next place.
            string where = i < active || Shows(view, next, first, total) ? null : "the next-tray place";
            // Composite i starts at active place i at most, and moves right as those before it leave.
            for (int k = 0; k < Math.Min(active, i + 1) && where == null; k++)
            {
                var place = scene.trays.active.ToVector3();
                place.X -= total * k + (several ? 0.1f * total : 0f);
                if (!Shows(view, place, first, total)) where = "active place " + (k + 1).ToString(CultureInfo.InvariantCulture) + " of " + active.ToString(CultureInfo.InvariantCulture);
            }
            if (where != null)
                errors.Add(stage.Entry + ".trays[" + i.ToString(CultureInfo.InvariantCulture) + "]", null,
                    "the composite, " + total.ToString("0.##", CultureInfo.InvariantCulture) + " units wide, runs off the " + Window + " window at " + where + " (cameraDistance " + stage.CameraDistance + ")");
        }
    }

    private float TrayWidth(TrayRecord tray, int defaultTrayCapacity) =>
        BoardKit.TrayWidth(tray.Capacity > 0 ? tray.Capacity : defaultTrayCapacity) * trayPlaceSpacing / BoardKit.PlaceSpacing;

    // The primary tray stands centred on the place and the others follow it to the right.
    private bool Shows(BoardView view, Vector3 place, float first, float total)
    {
        var cover = view.Cover(place, Quaternion.Identity, new Vector3(-first / 2f, 0f, -BoardKit.TrayDepth / 2f),
            new Vector3(total - first / 2f, drinkHeight, BoardKit.TrayDepth / 2f));
        return cover.xMin >= 0f && cover.xMax <= width;
    }

    private static string Pixels(Rect r) => "x " + Px(r.xMin) + " to " + Px(r.xMax) + ", y " + Px(r.yMin) + " to " + Px(r.yMax) + " px from the bottom left";

    private static string Px(float v) => MathF.Abs(v) < 1e6f ? MathF.Round(v).ToString(CultureInfo.InvariantCulture) : v.ToString("0.#e0", CultureInfo.InvariantCulture);

    // ---- the footprint on the table -------------------------------------------------------------

    private static Vector2[] Footprint(Vector3 position, Quaternion rotation, Vector3 min, Vector3 max)
    {
        var corners = new Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3((i == 1 || i == 2) ? max.X : min.X, 0f, i >= 2 ? max.Z : min.Z);
            var world = position + Vector3.Transform(local, rotation);
            corners[i] = new Vector2(world.X, world.Z);
        }
        return corners;
    }

    /// <summary>True when two convex outlines share more than a sliver (containers may touch).</summary>
    private static bool Overlap(Vector2[] a, Vector2[] b)
    {
        const float Touch = 0.01f;
        foreach (var shape in new[] { a, b })
            for (int i = 0; i < shape.Length; i++)
            {
                var edge = shape[(i + 1) % shape.Length] - shape[i];
                if (edge.LengthSquared() < 1e-12f) continue;
                var axis = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                Span(a, axis, out float aMin, out float aMax);
                Span(b, axis, out float bMin, out float bMax);
                if (aMax - bMin <= Touch || bMax - aMin <= Touch) return false;
            }
        return true;
    }

    private static void Span(Vector2[] shape, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (var p in shape)
        {
            float d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }
}
