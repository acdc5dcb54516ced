using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>
/// The hold button of the quest screen: raises <see cref="OnPressed"/> on press, <see cref="OnReleased"/> on
/// release and <see cref="OnHold"/> on every frame in between. Hiding it ends a hold without a release.
/// </summary>
public class QuestButton : Script, IPointerDownHandler, IPointerUpHandler
{
    private RectTransform rect;
    public UiEvent OnPressed = new UiEvent();
    public UiEvent OnReleased = new UiEvent();
    public UiEvent OnHold = new UiEvent();
    private bool isHeld;

    public RectTransform RectTransformRef => rect;
    public bool IsHeld => isHeld;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    public void OnPointerDown(PointerEventData eventData)
    {
        isHeld = true;
        OnPressed.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isHeld = false;
        OnReleased.Invoke();
    }

    protected override void Update()
    {
        if (isHeld) OnHold.Invoke();
    }

    protected override void OnDisable() => isHeld = false;
}
