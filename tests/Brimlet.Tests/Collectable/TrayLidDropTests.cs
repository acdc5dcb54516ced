using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Collectable;

/// <summary>The lid of a full tray is seen only on its way down and shut, frame by frame of the first stage.</summary>
public sealed class TrayLidDropTests : SpineTestBase
{
    [Theory]
    [MemberData(nameof(TapTargetTests.Windows), MemberType = typeof(TapTargetTests))]
    public void Every_frame_that_shows_the_lid_of_a_filling_tray_shows_it_dropping_onto_the_tray_or_shut(int width, int height)
    {
        var scene = TapTargetTests.FirstStage(width, height);
        var camera = scene.MainCamera;
        var tray = scene.LevelsHandler.CurrentCollectionTrays[0];
        var lid = tray.lid.transform;
        float up = lid.localPosition.Y, shut = tray.localClosePositionForLid.Y;
        Assert.True(up > shut + 1f, "the lid waits above the tray");
        var board = new List<Item>();
        BoardReader.OnBoard(scene.LevelsHandler, board);
        foreach (var drink in board.Where(d => d.ID == tray.ID).Take(tray.MaxTraySize))
        {
            Tavrel.Engine.Input.SimulateTap(BoardReader.TouchPoint(camera, drink)!.Value);
            Step(8);
        }

        // Each frame as drawn: whether the lid shows, at what height, and the top of it on screen.
        var lidMesh = lid.GetComponent<MeshRenderer>();
        var shown = new List<(int Frame, float Y)>();
        for (int f = 0; f < 120 && tray != null && tray.gameObject.activeInHierarchy; f++)
        {
            Step(1);
            if (!lid.gameObject.activeInHierarchy) continue;
            shown.Add((f, lid.localPosition.Y));
            // Seen falling onto the tray within the window, not flashing at (or half over) its top edge.
            float top = camera.WorldToScreenPoint(lidMesh.bounds.max).Y;
            Assert.True(top < Screen.height - 1f, $"{width}x{height} frame {f}: the lid reaches {top:0} px, over the top of the {Screen.height} px window");
        }
        Assert.NotEmpty(shown);
        Assert.True(shown[0].Y < up - 0.01f, $"{width}x{height} frame {shown[0].Frame} shows the lid where it waits ({shown[0].Y:0.00}), before it drops");
        for (int i = 1; i < shown.Count; i++)
        {
            Assert.Equal(shown[i - 1].Frame + 1, shown[i].Frame);
            Assert.True(shown[i].Y <= shown[i - 1].Y + 1e-4f, $"frame {shown[i].Frame}: the lid rose from {shown[i - 1].Y:0.00} to {shown[i].Y:0.00}");
        }
        Assert.True(shown.Count(s => s.Y > shut + 1e-3f) >= 2, "the drop is seen over several frames");
        Assert.Equal(shut, shown[^1].Y, 3);
    }
}
