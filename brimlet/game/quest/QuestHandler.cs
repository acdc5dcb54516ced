using System.Numerics;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.UI;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Quest;

/// <summary>
/// Owns the row of quest objects: the saved place in it, the locked teasers appended after the real
/// objects, the carousel in front of the quest camera, and spending caps while the quest button is held.
/// </summary>
/// <remarks>
/// The saved record only moves forward: each building frame writes the part being built together with the caps
/// it spent (one write of the file), and finishing an object moves it to the next object. A record saved at the
/// very moment a part was finished (fraction 1 or more) is read back as the start of what follows, so building
/// always goes on after a restart; past the last real object it stays as finished content, and the quest screen
/// offers the way out at once.
/// </remarks>
public partial class QuestHandler : Script
{
    [SerializeField] internal List<QuestObject> questObjects = new List<QuestObject>();
    [SerializeField] internal int numberOfFakeLockedItemsToShow = 2;
    [SerializeField] internal QuestObject lockedObject;
    [SerializeField] internal float rateOfCapsConsumption = 5f;
    [SerializeField] internal GameObject[] objectsToDisableWhenShowingQuestProgress = new GameObject[0];
    [SerializeField] internal GameObject[] objectsPartOfQuestProgress = new GameObject[0];
    [SerializeField] internal int minLevelToShowMetaProgress = 4;
    [SerializeField] internal QuestButton metaProgressButton;
    [SerializeField] internal Image progressBar;
    [SerializeField] internal int tutorialStepIndex = -1;
    [SerializeField] internal QuestBottleCap[] questBottleCapRefs = new QuestBottleCap[0];
    [SerializeField] internal float flightDuration = 1f;
    [SerializeField] internal int maxCapsFlyingAtATime = 50;
    [SerializeField] internal float minTimeGapBetweenTwoCaps = 0.05f;
    private int capsFlying;
    private float timeGapBetweenCaps;
    private QuestData questData;
    [SerializeField] internal float transitionDuration = 0.1f;
    private Camera questCamera;
    private int currentIndex;
    private Vector3 initialPosition, rightPosition, leftPosition;
    private bool forceReturnButton;
    private RoutineHandle transitionHandle;

    private Action consumeCapsHeld;
    private int realObjectCount;

    public int MinLevelToShowMetaProgress => minLevelToShowMetaProgress;
    public int CurrentIndex => currentIndex;
    public int NumberOfObjects => questObjects.Count;

    /// <summary>A copy of the saved place in the row.</summary>
    public QuestData QuestData => questData;
    public bool ForceReturnButton => forceReturnButton;
    public int CapsFlying => capsFlying;
    public float TimeGapBetweenCaps => timeGapBetweenCaps;
    public Camera QuestCamera => questCamera ? questCamera : questCamera = CameraFromHandler();
    public QuestObject GetQuestObject(int index) => questObjects[index];

    /// <summary>Gives the handler its camera before creation (a scene built by code has no camera handler lookup yet).</summary>
    internal void SetQuestCamera(Camera camera) => questCamera = camera;
    public Vector3 InitialPosition => initialPosition;
    public Vector3 LeftPosition => leftPosition;
    public Vector3 RightPosition => rightPosition;

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void Awake()
    {
        questObjects.RemoveAll(o => !o);
        realObjectCount = questObjects.Count;
        for (int i = 0; i < questObjects.Count; i++) questObjects[i].Handler = this;
        LoadQuestData();
        AppendForcedFakes();
        ToggleQuestObjects(false, false, false, null);
        ChangeAndCachePositions();
    }

    protected override void OnEnable()
    {
        consumeCapsHeld ??= OnConsumeCapsHeld;
        if (metaProgressButton) metaProgressButton.OnHold.AddListener(consumeCapsHeld);
    }

    protected override void OnDisable()
    {
        if (metaProgressButton && consumeCapsHeld != null) metaProgressButton.OnHold.RemoveListener(consumeCapsHeld);
        RecallFlyingCaps();
    }

    private void AppendForcedFakes()
    {
        if (!lockedObject || numberOfFakeLockedItemsToShow <= 0) return;
        var first = questObjects.Count > 0 ? questObjects[0].transform : null;
        var position = first ? first.position : transform.position;
        var rotation = first ? first.rotation : Quaternion.Identity;
        var parent = first ? first.parent : transform;
        for (int i = 0; i < numberOfFakeLockedItemsToShow; i++)
        {
            var fake = Instantiate(lockedObject, position, rotation, parent);
            fake.name = lockedObject.name + " " + (i + 1);
            fake.gameObject.name = fake.name;
            fake.SetForcedFake();
            fake.Handler = this;
            questObjects.Add(fake);
        }
    }

    // ---- the saved place ----------------------------------------------------------------------

    internal void LoadQuestData()
    {
        questData = new QuestData(0, 0, 0f);
        questData = (QuestData)SaveAndLoadModule.LoadSingle(GameConstants.QUEST_SAVE_DATA_KEY, questData);
        if (ResumeFromSavedRecord()) SaveQuestData();
    }

    /// <summary>
    /// Turns the loaded record into a place where building can go on: a finished part becomes the start of
    /// the next part (or the next object), and a record past the end of the content (or pointing outside it)
    /// becomes the last real object, finished. True when the record changed.
    /// </summary>
    private bool ResumeFromSavedRecord()
    {
        forceReturnButton = false;
        if (realObjectCount == 0) return false;
        var before = questData;
        int obj = questData.CurrentQuestObjectIndex;
        int part = questData.CurrentQuestPartIndex;
        float progress = questData.CurrentQuestPartProgression;
        if (float.IsNaN(progress) || progress < 0f) progress = 0f;

        if (obj < 0) { obj = 0; part = 0; progress = 0f; }
        else if (obj >= realObjectCount) { obj = realObjectCount - 1; part = int.MaxValue; }

        int parts = questObjects[obj].PartCount;
        if (part < 0) { part = 0; progress = 0f; }
        else if (part >= parts) { part = Math.Max(0, parts - 1); progress = 1f; }

        while (progress >= 1f)
        {
            if (part + 1 < parts) { part++; progress = 0f; }
            else if (obj + 1 < realObjectCount) { obj++; part = 0; progress = 0f; parts = questObjects[obj].PartCount; }
            else { forceReturnButton = true; progress = 1f; break; }
        }
        questData = new QuestData(obj, part, progress);
        return questData.CurrentQuestObjectIndex != before.CurrentQuestObjectIndex
            || questData.CurrentQuestPartIndex != before.CurrentQuestPartIndex
            || questData.CurrentQuestPartProgression != before.CurrentQuestPartProgression;
    }

    private void SaveQuestData()
    {
        QuestData copy = questData;
        SaveAndLoadModule.SaveSingle(GameConstants.QUEST_SAVE_DATA_KEY, copy);
    }

    public void UpdateQuestPartProgression(int _partIndex, float _partProgression)
    {
        questData.CurrentQuestPartIndex = _partIndex;
        questData.CurrentQuestPartProgression = _partProgression;
        SaveQuestData();
    }

    public void UpdateQuestProgressbar(float progress)
    {
        if (progressBar) progressBar.fillAmount = progress;
    }

    private bool SavedIndexInRow => questData.CurrentQuestObjectIndex >= 0 && questData.CurrentQuestObjectIndex < questObjects.Count;

    // ---- showing the row ----------------------------------------------------------------------

    /// <summary>
    /// Shows or hides the row. With <paramref name="scaleEffect"/>, <paramref name="onComplete"/> runs once for
    /// each object as its zoom ends; without it, never.
    /// </summary>
    public void ToggleQuestObjects(bool status, bool allowRotation = false, bool scaleEffect = false, Action onComplete = null)
    {
        if (progressBar) progressBar.fillAmount = 1f;
        SetAllActive(objectsToDisableWhenShowingQuestProgress, !status);
        SetAllActive(objectsPartOfQuestProgress, status);

        if (!status)
        {
            for (int i = 0; i < questObjects.Count; i++)
            {
                questObjects[i].Hide();
                questObjects[i].ScaleEffect(false, scaleEffect, onComplete);
            }
            return;
        }

        int saved = questData.CurrentQuestObjectIndex;
        for (int i = 0; i < questObjects.Count; i++)
        {
            var obj = questObjects[i];
            obj.Init(i);
            obj.SetAllowRotation(allowRotation);
            obj.ScaleEffect(true, scaleEffect, onComplete);
            if (i < saved) obj.SetupCompleted();
            else if (i == saved)
            {
                // Finished content shows finished, with nothing under construction.
                if (forceReturnButton) obj.SetupCompleted();
                else obj.Setup(questData.CurrentQuestPartIndex, questData.CurrentQuestPartProgression);
                if (i > 0) StartCoroutine(Transition(i - 1, i));
            }
            else obj.SetupLocked();
        }

        // The way out is offered at once when nothing is left to build.
        if (forceReturnButton) ToggleResumeButton(true);
        else if (EconomyManager.Instance.EconomyRewarded.Caps > 0f) ToggleResumeButton(false);
    }

    private static void SetAllActive(GameObject[] objects, bool active)
    {
        if (objects == null) return;
        for (int i = 0; i < objects.Length; i++) if (objects[i]) objects[i].SetActive(active);
    }

    private void ChangeAndCachePositions()
    {
        currentIndex = questData.CurrentQuestObjectIndex;
        if (!SavedIndexInRow) return;
        var camera = QuestCamera;
        initialPosition = questObjects[currentIndex].transform.position;
        if (camera)
        {
            float d = Vector3.Distance(camera.transform.position, initialPosition) * 0.5f;
            var right = camera.transform.right;
            rightPosition = initialPosition + d * right;
            leftPosition = initialPosition - d * right;
        }
        else
        {
            rightPosition = leftPosition = initialPosition;
        }
        for (int i = 0; i < questObjects.Count; i++)
        {
            var t = questObjects[i].transform;
            t.position = i == currentIndex ? initialPosition : i > currentIndex ? rightPosition : leftPosition;
        }
    }

    private static Camera CameraFromHandler()
    {
        var game = GameManager.Instance;
        return game && game.CameraHandler ? game.CameraHandler.QuestCamera : null;
    }

    // ---- holding the quest button -------------------------------------------------------------

    /// <summary>One held frame: spends this frame's share of caps on the part under construction.</summary>
    private void OnConsumeCapsHeld()
    {
        var economy = EconomyManager.Instance;
        float caps = economy.EconomyRewarded.Caps;
        if (caps > 0f)
        {
            float amount = rateOfCapsConsumption * Time.deltaTime;
            if (amount > caps) amount = caps;
            int index = questData.CurrentQuestObjectIndex;
            if (amount > 0f && SavedIndexInRow)
            {
                // The building and the caps it costs go to the file in one write: a kill keeps both or neither.
                using var together = SaveAndLoadModule.WriteTogether();
                var obj = questObjects[index];
                // The frame that finishes a part leaves no active part: its spend is not charged, nothing flies.
                if (obj.OnProgress(amount) && obj.CurrentActivePart)
                {
                    var part = obj.CurrentActivePart;
                    FlyObject(part.TargetTransform ? part.TargetTransform : part.transform, part.BuildVfxAction);
                    GameEvents.RaiseMetaProgressButtonHeld();
                    economy.ConsumeCaps(amount);
                    var game = GameManager.Instance;
                    if (game && game.GameHapticsOn) Sdks.Vibration.ImpactHeavy();
                }
            }
            if (!forceReturnButton) return;
        }
        ToggleResumeButton(true);
    }

    private static void ToggleResumeButton(bool status)
    {
        var game = GameManager.Instance;
        if (game && game.UiHandler) game.UiHandler.ToggleResumeButtonMetaScreen(status);
    }

    // ---- finishing an object ------------------------------------------------------------------

    public void OnQuestObjectProgressComplete(int _objectIndex)
    {
        int next = _objectIndex + 1;
        // The end of the real content: a teaser follows (or nothing does). The record stays on the last part.
        if (next >= questObjects.Count || questObjects[next].IsForcedFake)
        {
            forceReturnButton = true;
            return;
        }

        questData = new QuestData(next, 0, 0f);
        SaveQuestData();
        var game = GameManager.Instance;
        if (game && game.UiHandler) game.UiHandler.ShowConfetti_UI();
        // Not tied to this object: the slide to the next object finishes even if the screen closes meanwhile.
        Routines.Start(Transition(_objectIndex, next, float.NegativeInfinity, 1.5f, SetupSavedObject));
    }

    private void SetupSavedObject()
    {
        if (!SavedIndexInRow) return;
        questObjects[questData.CurrentQuestObjectIndex].Setup(questData.CurrentQuestPartIndex, questData.CurrentQuestPartProgression);
    }

    // ---- tutorial -----------------------------------------------------------------------------

    /// <summary>The step last asked for by <see cref="EnableQuestTutorial"/> (−1 = none yet).</summary>
    internal int RequestedTutorialStep { get; private set; } = -1;

    public void EnableQuestTutorial()
    {
        if (tutorialStepIndex < 0) return;
        RequestedTutorialStep = tutorialStepIndex;
        var game = GameManager.Instance;
        if (game && game.TutorialHandler) game.TutorialHandler.RegisterStep(tutorialStepIndex);
    }
}
