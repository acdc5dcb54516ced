using System.Numerics;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.UI;

/// <summary>
/// The settings window over the current screen: switches for sound effects and haptics, and, over a stage
/// in play, the way home that abandons it.
/// </summary>
public class SettingsPanel : UiWindowBase
{
    public const float KNOB_SLIDE_DURATION = 0.1f;

    public Button toggleGameSounds;
    public Button toggleGameHaptics;
    public Image soundSwitch;
    public Image hapticSwitch;
    /// <summary>Abandons the stage for the home screen; bound on the authored window, shown only over a stage in play.</summary>
    public Button homeButton;
    /// <summary>Faces of a switch's track: the on colour and the grey of a switch turned off.</summary>
    public Sprite switchOnSprite;
    public Sprite switchOffSprite;
    /// <summary>The icon beside each switch, and its faces on and off (a speaker with waves or struck through).</summary>
    public Image soundIcon;
    public Image hapticIcon;
    public Sprite soundOnIcon, soundOffIcon, hapticOnIcon, hapticOffIcon;
    public float xPosOn = 47.1f;
    public float xPosOff = -49f;
    private GameManager gameManager;

    protected override void Awake()
    {
        CacheData();
        gameManager = GameManager.Instance;
    }

    public override void Show()
    {
        base.Show();
        SubscribeToBtnEvents();
        // Over the home screen there is no stage to leave.
        var levels = gameManager != null ? gameManager.LevelsHandler : null;
        if (homeButton) homeButton.gameObject.SetActive(levels != null && levels.IsStageInPlay);
    }

    public override void Hide()
    {
        base.Hide();
        UnsubscribeToBtnEvents();
    }

    private void SubscribeToBtnEvents()
    {
        toggleGameSounds.onClick.AddListenerOnce(OnToggleSoundsClicked);
        toggleGameHaptics.onClick.AddListenerOnce(OnToggleHapticsClicked);
    }

    private void UnsubscribeToBtnEvents()
    {
        toggleGameSounds.onClick.RemoveAllListeners();
        toggleGameHaptics.onClick.RemoveAllListeners();
    }

    public void OnToggleSoundsClicked()
    {
        var audio = gameManager.AudioManager;
        audio.GameSoundsOn = !audio.GameSoundsOn;
        MoveKnob(soundSwitch, audio.GameSoundsOn);
        SetIcon(soundIcon, audio.GameSoundsOn ? soundOnIcon : soundOffIcon);
    }

    public void OnToggleHapticsClicked()
    {
        gameManager.GameHapticsOn = !gameManager.GameHapticsOn;
        MoveKnob(hapticSwitch, gameManager.GameHapticsOn);
        SetIcon(hapticIcon, gameManager.GameHapticsOn ? hapticOnIcon : hapticOffIcon);
    }

    // A speaker with waves beside a switch turned off would contradict it.
    private static void SetIcon(Image icon, Sprite face)
    {
        if (icon && face != null) icon.sprite = face;
    }

    // Music follows the sound switch through the audio manager; there is no separate music switch.
    private void OnToggleMusicClicked() { }

    // A UI element's local x is its anchored x: that is what the canvas lays out.
    private void MoveKnob(Image knob, bool on)
    {
        if (!knob) return;
        var rect = knob.rectTransform;
        rect.TweenAnchorPos(new Vector2(on ? xPosOn : xPosOff, rect.anchoredPosition.Y), KNOB_SLIDE_DURATION);
        // The track greys out with the switch, so "off" reads at a glance and not only by the knob's side.
        // A tint alone only darkens a coloured face, so the face itself changes when there is one for it.
        var trackObject = knob.transform.parent ? knob.transform.parent.gameObject : null;
        var track = trackObject ? trackObject.GetComponent<Image>() : null;
        if (!track) return;
        var face = on ? switchOnSprite : switchOffSprite;
        if (face == null)
        {
            track.color = on ? Color.white : OffTint;
            return;
        }
        track.sprite = face;
        track.color = Color.white;
        // The button puts its normal face back whenever it turns interactable again.
        var button = trackObject.GetComponent<Button>();
        if (button) button.normalSprite = face;
    }

    private static readonly Color OffTint = new(0.55f, 0.55f, 0.6f);
}
