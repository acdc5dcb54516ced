using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>How a window hooks its buttons when it is shown.</summary>
internal static class UiHooks
{
    /// <summary>
    /// Adds the listener unless it is there already. A window can be shown again while it is shown (two fingers
    /// on HOME in one frame show the home screen twice); a second hook would make one click act twice.
    /// </summary>
    public static void AddListenerOnce(this UiEvent click, Action call)
    {
        click.RemoveListener(call);
        click.AddListener(call);
    }
}
