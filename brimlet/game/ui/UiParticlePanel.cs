/*
 * Shows and hides as any window does through its base; confetti plays only when ShowConfetti is
 * called, not on Show.
 */
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>The confetti layer over every screen.</summary>
public class UiParticlePanel : UiWindowBase
{
    public UiParticles confettiParticles;

    public override void Show() => base.Show();

    public override void Hide() => base.Hide();

    public void ShowConfetti()
    {
        if (confettiParticles) confettiParticles.Play();
    }
}
