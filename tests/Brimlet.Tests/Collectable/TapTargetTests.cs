using System.Numerics;
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Collectable;

/// <summary>
/// A click lands on the drink the player sees there. The picture is worked out here as a depth buffer would
/// have it — every triangle drawn of every drink projected through the game's camera, the nearest one at a pixel
/// owning it — and clicks near the outline of each drink (cap top, shoulder, sides) must find that owner, or
/// nothing where no drink is drawn.
/// </summary>
public sealed class TapTargetTests : SpineTestBase
{
    public static readonly TheoryData<int, int> Windows = new()
    {
        { 540, 960 },   // portrait, as the game opens
        { 480, 1040 },  // tall
        { 1280, 720 },  // landscape
    };

    // Pixels in from the outline (surely on the drink) and out from it (surely beside it).
    private const float In = 2f, Out = 3f;

    private sealed class Board
    {
        public BuiltScene Scene;
        public ItemContainer Crate;
        public Vector3[] Places;
        public CollectableTemplates Templates;
        public readonly List<Item> Drinks = new();
        public Camera Camera => Scene.MainCamera;
    }

    // The game on a fresh save in a window of this shape, its first stage in play and framed.
    internal static BuiltScene FirstStage(int width, int height, string content = null)
    {
        Screen.SetSize(width, height);
        var scene = SceneBuilder.Build(content ?? RepoContent());
        for (int i = 0; i < 600 && CollectionManager.Instance.ActiveTrays.Count == 0; i++) Step();
        Step(30);
        return scene;
    }

    // The first stage's crate, its six places emptied for the drinks to try.
    private static Board StartBoard(int width, int height)
    {
        var board = new Board { Scene = FirstStage(width, height) };
        var layout = board.Scene.LevelsHandler.CurrentLevelObject;
        board.Crate = layout.ItemContainers[0];
        var own = board.Crate.ContainedItems.ToList();
        board.Places = own.Select(d => d.transform.localPosition).ToArray();
        foreach (var d in own) d.gameObject.SetActive(false);
        board.Templates = new CollectableTemplates(TemplateTuning.Load(RepoContent()));
        return board;
    }

    private static void Fill(Board board, CollectableType type, Action<Item> look = null)
    {
        foreach (var d in board.Drinks) EngineObject.Destroy(d.gameObject);
        board.Drinks.Clear();
        var template = board.Templates.BuildDrink(type);
        foreach (var place in board.Places)
        {
            var d = EngineObject.Instantiate(template);
            d.transform.SetParent(board.Crate.transform, false);
            d.transform.localPosition = place;
            d.associatedItemContainer = board.Crate;
            look?.Invoke(d);
            d.gameObject.SetActive(true);
            board.Drinks.Add(d);
        }
        EngineObject.Destroy(template.gameObject);
        Step(1);
        foreach (var d in board.Drinks)
        {
            d.DefaultPosition = d.transform.position;
            d.ResetObject(false);
        }
        Step(20); // the reveal's tweens are over
    }

    // ---- the picture: projected triangles of what is drawn ------------------------------------------------

    private readonly record struct Tri(Vector3 A, Vector3 B, Vector3 C, Item Owner);

    // What is drawn of the drinks, and of whatever else stands over them (owned by no drink: a click there takes none).
    private static List<Tri> Picture(Camera camera, IEnumerable<Item> drinks, IEnumerable<MeshRenderer> others = null)
    {
        var tris = new List<Tri>();
        foreach (var d in drinks)
            foreach (var r in d.GetComponentsInChildren<MeshRenderer>(false)) Draw(tris, camera, r, d);
        foreach (var r in others ?? Enumerable.Empty<MeshRenderer>()) Draw(tris, camera, r, null);
        return tris;
    }

    private static void Draw(List<Tri> tris, Camera camera, MeshRenderer r, Item owner)
    {
        if (!r.enabled || r.mesh == null || !r.gameObject.activeInHierarchy) return;
        var m = r.transform.localToWorldMatrix;
        var v = r.mesh.vertices;
        var blend = r.mesh.blendShapeVertices;
        float w = r.blendFraction;
        Vector3 At(int i) => camera.WorldToScreenPoint(Vector3.Transform(blend != null && w > 0f ? Vector3.Lerp(v[i], blend[i], w) : v[i], m));
        var t = r.mesh.triangles;
        for (int k = 0; k + 2 < t.Length; k += 3) tris.Add(new Tri(At(t[k]), At(t[k + 1]), At(t[k + 2]), owner));
    }

    // Who owns the pixel: the nearest triangle over it (screen z is the depth along the view).
    private static Item Owner(List<Tri> picture, Vector2 p)
    {
        Item owner = null;
        float nearest = float.PositiveInfinity;
        foreach (var t in picture)
        {
            if (!Barycentric(t, p, out float u, out float v)) continue;
            float z = t.A.Z + u * (t.B.Z - t.A.Z) + v * (t.C.Z - t.A.Z);
            if (z < nearest) { nearest = z; owner = t.Owner; }
        }
        return owner;
    }

    private static bool Barycentric(Tri t, Vector2 p, out float u, out float v)
    {
        u = v = 0f;
        float x1 = t.B.X - t.A.X, y1 = t.B.Y - t.A.Y, x2 = t.C.X - t.A.X, y2 = t.C.Y - t.A.Y;
        float det = x1 * y2 - x2 * y1;
        if (MathF.Abs(det) < 1e-9f) return false;
        float px = p.X - t.A.X, py = p.Y - t.A.Y;
        u = (px * y2 - x2 * py) / det;
        v = (x1 * py - px * y1) / det;
        return u >= 0f && v >= 0f && u + v <= 1f;
    }

    // Points around one drink's outline, each with what it is: its top (cap or neck), and both sides on lines
    // through its shoulder, middle and foot, a few pixels in and out.
    private static IEnumerable<(Vector2 Point, string What)> Around(List<Tri> picture, Item d)
    {
        var mine = picture.Where(t => t.Owner == d).ToList();
        var top = mine.SelectMany(t => new[] { t.A, t.B, t.C }).MaxBy(p => p.Y);
        float bottom = mine.Min(t => MathF.Min(t.A.Y, MathF.Min(t.B.Y, t.C.Y)));
        yield return (new Vector2(top.X, top.Y - In), "top, inside");
        yield return (new Vector2(top.X, top.Y + Out), "top, above");
        foreach (var (f, what) in new[] { (0.92f, "neck"), (0.8f, "shoulder"), (0.5f, "middle"), (0.2f, "foot") })
        {
            float y = bottom + (top.Y - bottom) * f;
            if (!Across(mine, y, out float left, out float right)) continue;
            yield return (new Vector2(left + In, y), what + ", left edge inside");
            yield return (new Vector2(right - In, y), what + ", right edge inside");
            yield return (new Vector2(left - Out, y), what + ", left of it");
            yield return (new Vector2(right + Out, y), what + ", right of it");
        }
    }

    // Where a row of pixels crosses the drink's drawn outline.
    private static bool Across(List<Tri> tris, float y, out float left, out float right)
    {
        left = float.PositiveInfinity; right = float.NegativeInfinity;
        foreach (var t in tris)
        {
            var corners = new[] { t.A, t.B, t.C };
            for (int i = 0; i < 3; i++)
            {
                var a = corners[i]; var b = corners[(i + 1) % 3];
                if ((a.Y - y) * (b.Y - y) > 0f || a.Y == b.Y) continue;
                float x = a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);
                left = MathF.Min(left, x); right = MathF.Max(right, x);
            }
        }
        return right - left > 2f * (In + 1f);
    }

    private static void AssertClicksFindWhatIsDrawn(Board board, string context)
    {
        var picture = Picture(board.Camera, board.Drinks);
        int onDrinks = 0;
        foreach (var d in board.Drinks)
        {
            foreach (var (p, what) in Around(picture, d))
            {
                if (UiRaycaster.RaycastTopmost(p) != null) continue; // a button takes that finger
                var drawn = Owner(picture, p);
                var hit = InputHandler.ItemOn(InputHandler.HitObject(board.Camera, p));
                Assert.True(drawn == hit, $"{context}, {d.name} at {board.Drinks.IndexOf(d)}: {what} ({p.X:0.0}, {p.Y:0.0}) shows {Name(board, drawn)}, the click finds {Name(board, hit)}");
                if (drawn != null) onDrinks++;
            }
            // The bot's finger goes where a player's would: onto the drink, where it is drawn in front.
            var touch = BoardReader.TouchPoint(board.Camera, d);
            Assert.True(touch.HasValue, context + ": the bot finds no point to touch " + d.name);
            Assert.True(Owner(picture, touch.Value) == d, $"{context}: the bot touches {d.name} at {touch.Value}, where {Name(board, Owner(picture, touch.Value))} is drawn");
        }
        Assert.True(onDrinks >= board.Drinks.Count * 6, context + ": only " + onDrinks + " clicks fell on drinks");
    }

    private static string Name(Board board, Item d) => d == null ? "nothing" : d.ID + " at " + board.Drinks.IndexOf(d);

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_click_on_any_drawn_part_of_every_drink_type_finds_the_drink_drawn_there(int width, int height)
    {
        var board = StartBoard(width, height);
        for (var type = CollectableType.BLUE; type <= CollectableType.YELLOW_CAN; type++)
        {
            Fill(board, type);
            AssertClicksFindWhatIsDrawn(board, $"{width}x{height} {type}");
        }
    }

    [Theory]
    // a look every drink of the board wears, on a bottle and on a can
    [InlineData("hidden", CollectableType.LIGHT_GREEN)]
    [InlineData("hidden", CollectableType.RED_CAN)]
    [InlineData("greyed", CollectableType.VIOLET)]
    [InlineData("boxed", CollectableType.GREEN_CAN)]
    [InlineData("frozen", CollectableType.PINK)]
    [InlineData("blocked", CollectableType.YELLOW_CAN)]
    public void A_click_finds_the_drink_in_the_look_it_wears(string look, CollectableType type)
    {
        var board = StartBoard(540, 960);
        Fill(board, type, d =>
        {
            switch (look)
            {
                case "hidden": d.isSelfHidden = true; break;
                case "greyed": d.isGrayedOut = true; break;
                case "boxed": d.isEnclosedInBox = true; break;
                case "frozen": d.isFrozen = true; d.turnsRequiredToUnfreeze = 3; break;
                case "blocked": d.isBlockedFromTop = true; break;
            }
        });
        AssertClicksFindWhatIsDrawn(board, look + " " + type);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_drink_a_tap_may_take_at_the_start_of_any_authored_stage_can_be_touched(int width, int height)
    {
        Screen.SetSize(width, height);
        // The catalogue and the puzzle tests' own stages, with no tutorial window over the board.
        var stages = Path.Combine(Path.GetDirectoryName(ThisFile())!, "..", "Puzzle", "SceneRunner.cs");
        var run = new Puzzle.SceneRunner(Puzzle.SceneRunner.ContentWithoutTutorial(Path.Combine(DataDir, "content"), stages), 3f);
        var levels = run.Scene.Catalogue.Levels.ToList();
        var untouchable = new List<string>();
        int takeable = 0;
        var board = new List<Item>();
        for (int l = 0; l < levels.Count; l++)
            for (int sub = 0; sub <= levels[l].SubLevels.Count(); sub++)
            {
                run.Start(l, sub);
                BoardReader.OnBoard(run.Scene.LevelsHandler, board);
                foreach (var d in board.Where(d => d.CheckIfCanBeProcessed()))
                {
                    takeable++;
                    if (BoardReader.TouchPoint(run.Scene.MainCamera, d) == null) untouchable.Add($"level {l + 1}.{sub} {d.name}");
                }
            }
        Assert.True(takeable > 500, "only " + takeable + " drinks looked at");
        Assert.Empty(untouchable);
    }

    [Fact]
    public void A_finger_on_a_locked_crate_s_lid_takes_nothing_of_the_drinks_behind_it()
    {
        // Level 12: a locked crate stands in front of two free ones, its tall lid over the feet of their front drinks.
        var stages = Path.Combine(Path.GetDirectoryName(ThisFile())!, "..", "Puzzle", "SceneRunner.cs");
        Screen.SetSize(540, 960);
        var run = new Puzzle.SceneRunner(Puzzle.SceneRunner.ContentWithoutTutorial(Path.Combine(DataDir, "content"), stages), 3f);
        run.Start(11, 0);
        var camera = run.Scene.MainCamera;
        var layout = run.Scene.LevelsHandler.CurrentLevelObject;
        var drinks = layout.GetComponentsInChildren<Item>(false);
        var locked = layout.ItemContainers.Single(c => c.name == "locked");
        Assert.True(locked.BlockerLid.activeInHierarchy);
        var picture = Picture(camera, drinks, new[] { locked.BlockerLid.GetComponent<MeshRenderer>() });
        int underLid = 0;
        foreach (var d in drinks.Where(d => d.CheckIfCanBeProcessed()))
        {
            var mine = picture.Where(t => t.Owner == d).ToList();
            float x0 = mine.Min(t => MathF.Min(t.A.X, MathF.Min(t.B.X, t.C.X))), x1 = mine.Max(t => MathF.Max(t.A.X, MathF.Max(t.B.X, t.C.X)));
            float y0 = mine.Min(t => MathF.Min(t.A.Y, MathF.Min(t.B.Y, t.C.Y))), y1 = mine.Max(t => MathF.Max(t.A.Y, MathF.Max(t.B.Y, t.C.Y)));
            for (float x = x0 + 1f; x < x1; x += 4f)
                for (float y = y0 + 1f; y < y1; y += 4f)
                {
                    var p = new Vector2(x, y);
                    if (UiRaycaster.RaycastTopmost(p) != null) continue;
                    var drawn = Owner(picture, p);
                    var hit = InputHandler.ItemOn(InputHandler.HitObject(camera, p));
                    Assert.True(drawn == hit, $"{d.name} at ({x:0}, {y:0}): {(drawn != null ? drawn.name : "nothing of a drink")} is drawn there, the click finds {(hit != null ? hit.name : "nothing")}");
                    if (drawn == null && mine.Any(t => Barycentric(t, p, out _, out _))) underLid++;
                }
        }
        Assert.True(underLid > 20, "only " + underLid + " points of free drinks lie under the lid");

        // A finger on the lid: the crate shakes and says why, and nothing is taken.
        var lid = locked.BlockerLid.GetComponent<MeshRenderer>().bounds;
        var top = camera.WorldToScreenPoint(new Vector3(lid.center.X, lid.max.Y, lid.center.Z));
        Tavrel.Engine.Input.SimulateTap(new Vector2(top.X, top.Y));
        Step(1);
        Assert.DoesNotContain(drinks, d => d.IsProcessing);
        var why = run.Scene.InputHandler.tapFeedback.why;
        Assert.True(why.gameObject.activeInHierarchy);
        Assert.Equal(TapFeedback.LOCKED, why.text);
    }

    private static string ThisFile([System.Runtime.CompilerServices.CallerFilePath] string here = "") => here;

    [Fact]
    public void A_finger_on_the_cap_of_a_back_drink_takes_it_and_one_beside_a_drink_takes_nothing()
    {
        var scene = FirstStage(540, 960);
        var camera = scene.MainCamera;
        var drinks = scene.LevelsHandler.CurrentLevelObject.ItemContainers[0].ContainedItems.ToList();
        var picture = Picture(camera, drinks);
        var back = drinks.MaxBy(d => d.transform.position.Z);
        var front = drinks.Where(d => d.transform.position.Z < back.transform.position.Z - 0.5f).MinBy(d => MathF.Abs(d.transform.position.X - back.transform.position.X));

        // Beside the front drink's middle: nothing drawn there, nothing taken.
        var beside = Around(picture, front).First(p => p.What == "middle, right of it").Point;
        Assert.Null(Owner(picture, beside));
        Tavrel.Engine.Input.SimulateTap(beside);
        Step(1);
        Assert.DoesNotContain(drinks, d => d.IsProcessing);

        // The very top of the back drink's cap, above the one in front of it.
        var cap = Around(picture, back).First(p => p.What == "top, inside").Point;
        Assert.Same(back, Owner(picture, cap));
        Tavrel.Engine.Input.SimulateTap(cap);
        Step(1);
        Assert.True(back.IsProcessing, "the back drink was not taken");
        Assert.Single(drinks, d => d.IsProcessing);
    }
}
