namespace Tavrel.Brimlet.UI;

/// <summary>The information strip along the top of the home and game screens.</summary>
public class InfoPanel : UiWindowBase
{
    public override void Show() => base.Show();

    public override void Hide() => base.Hide();
}
