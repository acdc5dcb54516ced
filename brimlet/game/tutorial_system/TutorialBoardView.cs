using System.Numerics;
using Tavrel.Brimlet.Collectable;

namespace Tavrel.Brimlet.TutorialSystem;

/// <summary>Whether the board a tutorial line talks about is in front of the player.</summary>
internal static class TutorialBoardView
{
    /// <summary>
    /// A stage is in play and the loading curtain has lifted off it: a stage starts behind the curtain,
    /// and a hint over the curtain talks about a board nobody can see yet.
    /// </summary>
    public static bool IsOnScreen(GameManager game)
    {
        var levels = game != null ? game.LevelsHandler : null;
        if (levels == null || !levels.IsStageInPlay) return false;
        var ui = game.UiHandler;
        var curtain = ui != null ? ui.loadingPanel : null;
        return curtain == null || !curtain.gameObject.activeInHierarchy;
    }

    /// <summary>The drink's crate has flown in and stands where it is played.</summary>
    public static bool HasLanded(Item drink)
    {
        var crate = drink != null ? drink.associatedItemContainer : null;
        return crate == null || Vector3.DistanceSquared(crate.transform.position, crate.DefaultPosition) < 1e-4f;
    }

    /// <summary>The drink has been taken: on its way to a tray or the holding row, or there.</summary>
    public static bool HasLeftBoard(Item drink) =>
        drink != null && (drink.IsProcessing || drink.IsCollected || drink.IsSlotted);
}
