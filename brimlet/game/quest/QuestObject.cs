using System.Globalization;
using System.Numerics;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.Quest;

/// <summary>
/// A model in the quest row built from parts, one after another. Zooms in and out with the quest screens,
/// sways on the showcase, and shows as a dark silhouette with a lock when it is a teaser of content to come.
/// </summary>
public class QuestObject : Script
{
    [SerializeField] internal QuestPart[] questParts = new QuestPart[0];
    [SerializeField] internal AudioClip partProgressFinishSfx;
    [SerializeField] internal Vector3 localScaleToZoomInto = new Vector3(1.15f);
    [SerializeField] internal Vector3 defaultLocalScale = Vector3.One;
    [SerializeField] internal float scalingDuration = 1f;
    [SerializeField] internal GameObject progressionMeter;
    [SerializeField] internal TextLabel3D textMesh;
    [SerializeField] internal float maxAngle = 20f;
    [SerializeField] internal float speed = 0.2f;
    [SerializeField] internal GameObject lockIcon;
    /// <summary>The name players read on the showcase (content, not behaviour).</summary>
    [SerializeField] internal string displayName = "";

    private float initialYRotation;
    private bool isForcedFake;
    private int objectIndex;
    private bool allowRotation;
    private QuestPart currentActivePart;
    private float totalCoinsRequiredInQuestObject;
    private float totalCoinsConsumed;
    private float oscillationTime;

    private QuestHandler questHandler;
    private Tween scaleTween;
    private int shownTextKey = int.MinValue;

    public QuestPart CurrentActivePart => currentActivePart;
    public bool IsForcedFake => isForcedFake;
    public int ObjectIndex => objectIndex;
    public int PartCount => questParts.Length;
    public QuestPart GetPart(int index) => questParts[index];
    public float TotalCoinsRequired => totalCoinsRequiredInQuestObject;
    public float TotalCoinsConsumed => totalCoinsConsumed;
    public string DisplayName => displayName;

    /// <summary>The handler that owns the row: set by it, else the scene's.</summary>
    internal QuestHandler Handler
    {
        get
        {
            if (!questHandler && GameManager.Instance) questHandler = GameManager.Instance.QuestHandler;
            return questHandler;
        }
        set => questHandler = value;
    }

    internal Camera QuestCamera => Handler ? Handler.QuestCamera : null;

    public void SetForcedFake() => isForcedFake = true;

    protected override void Awake()
    {
        initialYRotation = transform.eulerAngles.Y;
        transform.localScale = defaultLocalScale;
    }

    protected override void Update()
    {
        var e = transform.eulerAngles;
        if (isForcedFake || !allowRotation)
        {
            oscillationTime = 0f;
            if (e.Y != initialYRotation) transform.eulerAngles = new Vector3(e.X, initialYRotation, e.Z);
            return;
        }
        oscillationTime += Time.deltaTime * speed;
        transform.eulerAngles = new Vector3(e.X, initialYRotation + maxAngle * MathF.Sin(oscillationTime), e.Z);
    }

    public void SetAllowRotation(bool value)
    {
        allowRotation = value;
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, initialYRotation, e.Z);
    }

    /// <summary>Zooms in to the showcase scale or back to the normal one; <paramref name="onComplete"/> runs when it ends.</summary>
    public void ScaleEffect(bool inward, bool scaleEffect, Action onComplete)
    {
        if (!scaleEffect) return;
        if (scaleTween.IsActive()) scaleTween.Kill();
        scaleTween = inward
            ? transform.TweenScale(localScaleToZoomInto, scalingDuration)
            : transform.TweenScale(defaultLocalScale, scalingDuration * 0.5f);
        if (onComplete != null) scaleTween.OnComplete(onComplete);
    }

    // ---- set-ups ------------------------------------------------------------------------------

    public void Init(int _objectIndex)
    {
        totalCoinsRequiredInQuestObject = 0f;
        objectIndex = _objectIndex;
        for (int i = 0; i < questParts.Length; i++) totalCoinsRequiredInQuestObject += questParts[i].Init(i, this);
        gameObject.SetActive(true);
    }

    public void SetupCompleted()
    {
        float sum = 0f;
        for (int i = 0; i < questParts.Length; i++) sum += questParts[i].SetupCompleted();
        totalCoinsConsumed = sum;
        // A finished object has nothing under construction.
        currentActivePart = null;
        ToggleProgressionMeter(false);
        SetLockIcon(false);
    }

    public void Setup(int currentPartIndex, float currentPartProgress)
    {
        totalCoinsConsumed = 0f;
        currentActivePart = null;
        gameObject.SetActive(true);
        ToggleProgressionMeter(false);
        SetLockIcon(false);
        for (int i = 0; i < questParts.Length; i++)
        {
            var part = questParts[i];
            float spent;
            if (i < currentPartIndex) spent = part.SetupCompleted();
            else if (i == currentPartIndex)
            {
                currentActivePart = part;
                spent = part.Setup(currentPartProgress);
            }
            else spent = part.SetupLocked(true);
            UpdateQuestObjectProgression(spent);
        }
    }

    public void SetupLocked()
    {
        float sum = 0f;
        for (int i = 0; i < questParts.Length; i++) sum += questParts[i].SetupLocked(false);
        totalCoinsConsumed = sum;
        currentActivePart = null;
        ToggleProgressionMeter(false);
        if (isForcedFake)
        {
            for (int i = 0; i < questParts.Length; i++) questParts[i].ForceDarker();
            var camera = QuestCamera;
            if (lockIcon && camera) lockIcon.transform.rotation = camera.transform.rotation;
        }
        SetLockIcon(isForcedFake);
    }

    public void Hide() => gameObject.SetActive(false);

    private void SetLockIcon(bool show)
    {
        if (lockIcon) lockIcon.SetActive(show);
    }

    // ---- building -----------------------------------------------------------------------------

    /// <summary>Spends caps on the part under construction; false for a teaser or while no part is buildable.</summary>
    public bool OnProgress(float coinsToBeConsumed)
    {
        if (isForcedFake || !currentActivePart) return false;
        return currentActivePart.OnProgress(coinsToBeConsumed);
    }

    public void OnQuestPartProgressComplete(int _questPartIndex)
    {
        currentActivePart = null;
        var game = GameManager.Instance;
        if (game && game.AudioManager) game.AudioManager.PlaySFXOneShot(partProgressFinishSfx);

        int next = _questPartIndex + 1;
        if (next < questParts.Length)
        {
            var nextPart = questParts[next];
            nextPart.TweenScaleToLifeAndEnable(() => currentActivePart = nextPart);
            return;
        }
        // A finished object's last part is its top: a "100%" there would sit on the screen's title.
        ToggleProgressionMeter(false);
        var handler = Handler;
        if (handler) handler.OnQuestObjectProgressComplete(objectIndex);
    }

    public void UpdateQuestObjectProgression(float coinsConsumed)
    {
        totalCoinsConsumed += coinsConsumed;
        var handler = Handler;
        if (handler && totalCoinsRequiredInQuestObject > 0f)
            handler.UpdateQuestProgressbar(totalCoinsConsumed / totalCoinsRequiredInQuestObject);
    }

    // ---- the bubble ---------------------------------------------------------------------------

    public void ToggleProgressionMeter(bool show, Vector3? position = null, float? progress = null)
    {
        if (!progressionMeter) return;
        if (progressionMeter.activeSelf != show) progressionMeter.SetActive(show);
        if (!show || !position.HasValue || !progress.HasValue) return;

        var camera = QuestCamera;
        if (camera) progressionMeter.transform.rotation = camera.transform.rotation;
        progressionMeter.transform.position = position.Value;
        if (textMesh) SetBubbleText(progress.Value);
    }

    /// <summary>Rewrites the text only when what it reads changes, so a held button does not make a string per frame.</summary>
    private void SetBubbleText(float value)
    {
        int key = (int)MathF.Round(value * 10f);
        if (key == shownTextKey) return;
        shownTextKey = key;
        textMesh.text = FormatPercent(value);
    }

    /// <summary>
    /// "37.5%" for a fraction, "40%" for a whole number. The value is first taken to one decimal, so float
    /// noise (0.6 × 100 = 60.000004) reads as the whole number a player expects.
    /// </summary>
    internal static string FormatPercent(float value)
    {
        float tenths = MathF.Round(value * 10f) / 10f;
        var number = tenths % 1f != 0f
            ? tenths.ToString("f1", CultureInfo.InvariantCulture)
            : MathF.Ceiling(tenths).ToString(CultureInfo.InvariantCulture);
        return number + "%";
    }
}
