using System.Collections;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>The start-up screen with its progress bar.</summary>
public class LoadingScreenPanel : UiWindowBase
{
    public Image progressBar;

    public override void Show()
    {
        UiCalls.HideBanner();
        base.Show();
    }

    public override void Hide() => base.Hide();

    /// <summary>Fills the bar over <paramref name="duration"/> seconds, then runs the then-action one frame later.</summary>
    public IEnumerator RunProgress(float duration, Action onComplete)
    {
        float t = 0f;
        while (t <= duration)
        {
            t += Time.deltaTime;
            if (progressBar) progressBar.fillAmount = duration > 0f ? t / duration : 1f;
            yield return null;
        }
        onComplete?.Invoke();
    }
}
