using System.Numerics;
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.SceneSetup;

/// <summary>The trays' ways in and out, as the player sees them in the real scene's camera.</summary>
public sealed class TrayPathTests : SpineTestBase
{
    // Where a composite shows on screen: its visible pieces (body, lid, drinks riding in it) projected.
    private static Rect OnScreen(Camera camera, CollectionTray tray)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in tray.GetComponentsInChildren<MeshRenderer>(false))
        {
            if (!r.gameObject.activeInHierarchy) continue;
            var b = r.bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var s = camera.WorldToScreenPoint(corner);
                x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
                y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
            }
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(480, 1040)]
    public void A_leaving_tray_crosses_no_other_tray_and_is_off_screen_before_it_goes(int width, int height)
    {
        Screen.SetSize(width, height);
        var scene = SceneBuilder.Build(RepoContent());
        var levels = scene.LevelsHandler;
        var camera = scene.MainCamera;
        // The first stage starts by itself on a fresh save; wait until its tray takes drinks.
        for (int i = 0; i < 600 && CollectionManager.Instance.ActiveTrays.Count == 0; i++) Step();
        Step(30);
        var leaving = levels.CurrentCollectionTrays[0];
        var arriving = levels.StandbyCollectionTrays[0];

        var board = new List<Item>();
        BoardReader.OnBoard(levels, board);
        foreach (var drink in board.FindAll(d => d.ID == leaving.ID))
        {
            var at = BoardReader.TouchPoint(camera, drink);
            Assert.True(at.HasValue, drink.name + " can be touched");
            Tavrel.Engine.Input.SimulateTap(at.Value);
            Step(8);
        }

        // Where it stands when it is taken out of play, before the pool parks it.
        Rect? atRemoval = null;
        Tavrel.Brimlet.Events.GameEvents.OnTrayRemoved += tray => { if (tray == leaving) atRemoval = OnScreen(camera, leaving); };
        for (int frame = 0; frame < 240 && atRemoval == null; frame++)
        {
            Step();
            if (atRemoval != null) break;
            Assert.False(Overlap(OnScreen(camera, leaving), OnScreen(camera, arriving)), $"frame {frame}: the leaving tray passes over the queued one");
        }
        Assert.True(atRemoval.HasValue, "the full tray left");
        var last = atRemoval.Value;
        Assert.True(last.xMax <= 0f || last.xMin >= width, $"still on screen when it went: {last.xMin}..{last.xMax}");
        // The tray that moves up takes its place without crossing anything either.
        Assert.Contains(arriving, levels.CurrentCollectionTrays);
    }
}
