using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Collectable;

/// <summary>
/// Where the collection mechanics reach the rest of the game. Each call goes through the game manager's
/// handlers when the scene has them; a bare board (a test, the gallery) simply goes without.
/// </summary>
internal static class CollectableHooks
{
    private static GameManager gameManager;

    private static GameManager Game
    {
        get
        {
            // Looked up, not created: a board without the game must not conjure a game manager.
            if (gameManager == null) gameManager = EngineObject.FindFirstObjectByType<GameManager>();
            return gameManager;
        }
    }

    /// <summary>The live layout that drinks belong to once they leave their container.</summary>
    internal static GameObject CurrentLevelObject()
    {
        var level = Game?.LevelsHandler?.CurrentLevelObject;
        return level != null ? level.gameObject : null;
    }

    /// <summary>The tap a player feels when a drink is accepted; not governed by the game's haptics switch.</summary>
    internal static void MediumHaptic() => Sdks.Vibration?.ImpactMedium();

    internal static void PreEndGame()
    {
        var game = Game;
        if (game != null && game.LevelsHandler != null) game.PreEndGame();
    }

    internal static void PlayHapticsMedium(float intensity)
    {
        var game = Game;
        if (game != null) game.PlayHaptics(HapticPreset.Medium, intensity);
    }

    internal static void ReturnToPool(CollectionTray tray)
    {
        var game = Game;
        if (game != null && game.ObjectPoolHandler != null) game.ObjectPoolHandler.ReturnToPool(tray);
        else if (tray != null) tray.gameObject.SetActive(false);
    }

    /// <summary>
    /// Heard when a full composite has slid out, before the levels handler replaces it; a board without the
    /// game takes its trays out of play here.
    /// </summary>
    internal static event System.Action<CollectionTray> CompositeLeft;

    internal static void ClearCompositeLeft() => CompositeLeft = null;

    /// <summary>A full composite has slid out: the levels handler replaces it.</summary>
    internal static void OnTrayFull(CollectionTray tray)
    {
        CompositeLeft?.Invoke(tray);
        var levels = Game?.LevelsHandler;
        if (levels != null) levels.OnTrayFull(tray);
    }

    /// <summary>Ends one slide of a composite in play at its place, with what its arrival sets going; false when none moves.</summary>
    internal static bool FinishTraySlide()
    {
        var levels = Game?.LevelsHandler;
        return levels != null && levels.FinishTraySlide();
    }

    /// <summary>True while a composite of the stage slides in, closes up or goes out.</summary>
    internal static bool TraysOnTheMove()
    {
        var levels = Game?.LevelsHandler;
        return levels != null && levels.TraysOnTheMove();
    }

    internal static void PlaySfx(AudioClip clip)
    {
        var audio = Game?.AudioManager;
        if (audio != null && clip != null) audio.PlaySFXOneShot(clip);
    }

    internal static void PlaySfx(AudioClip clip, float delay)
    {
        var audio = Game?.AudioManager;
        if (audio != null && clip != null) audio.PlaySFXOneShot(clip, delay);
    }

    internal static Camera MainCamera() => Camera.main;

    /// <summary>True while a window over the game (revive offer, settings, a tutorial picture) halts taps on the board.</summary>
    internal static bool BoardInputHalted() => Tavrel.Brimlet.Input.InputHandler.HaltInput;

    internal static void RegisterTutorialStep(int stepId)
    {
        var game = Game;
        if (game != null && game.TutorialHandler != null) game.TutorialHandler.RegisterStep(stepId);
    }
}
