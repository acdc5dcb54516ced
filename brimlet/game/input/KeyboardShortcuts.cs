using Tavrel.Engine;

namespace Tavrel.Brimlet.Input;

/// <summary>
/// Desktop habits on top of the touch controls: Ctrl+Z or Backspace presses Undo; Enter or Space presses the
/// screen's main button (Got it on a tutorial card, Next, Try again, Continue, Start). A key presses a button
/// only where a click at its middle would: shown, interactable and not under a window, so the keyboard can
/// do nothing the mouse could not. Escape stays with the screen flow (settings).
/// </summary>
public sealed class KeyboardShortcuts : Script
{
    public const string UndoButton = "UndoButton";

    /// <summary>The main buttons in the order they are looked for: a card or window over a screen comes first.</summary>
    public static readonly string[] MainButtons =
        { "GotItButton", "NextLevelButton", "RestartGameButton", "ResumeGameButton", "StartButton", "StartHardButton" };

    /// <summary>The key for the game screen's hint button.</summary>
    public const KeyCode HintKey = KeyCode.H;
    public const string HintButton = "HintButton";

    /// <summary>The keys in a player's words, as the settings window lists them.</summary>
    public const string Summary = "Keys: Ctrl+Z or Backspace undo \u00b7 Enter or Space main button \u00b7 H hint \u00b7 Esc settings \u00b7 F11 full screen";

    protected override void Update()
    {
        if (Tavrel.Engine.Input.GetKeyDown(KeyCode.Z, KeyModifiers.Control) || Tavrel.Engine.Input.GetKeyDown(KeyCode.Backspace, KeyModifiers.None))
            Press(UndoButton);
        else if (Tavrel.Engine.Input.GetKeyDown(KeyCode.Return, KeyModifiers.None) || Tavrel.Engine.Input.GetKeyDown(KeyCode.Space, KeyModifiers.None))
        {
            for (int i = 0; i < MainButtons.Length; i++)
                if (Press(MainButtons[i])) break;
        }
        else if (Tavrel.Engine.Input.GetKeyDown(HintKey, KeyModifiers.None))
            Press(HintButton);
    }

    /// <summary>Presses the named button if a player could click it now; false when none could be.</summary>
    public static bool Press(string name)
    {
        var button = Reachable(name);
        if (button == null) return false;
        button.Press();
        return true;
    }

    /// <summary>The shown, interactable button of that name a click would reach, or none.</summary>
    public static Button Reachable(string name)
    {
        var buttons = FindObjectsByType<Button>();
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b != null && b.gameObject.name == name && b.IsInteractable() && UiRaycaster.Reaches(b)) return b;
        }
        return null;
    }
}
