using System.Numerics;
using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.Quest;

/// <summary>
/// One buildable piece of a quest object. Its materials draw the built share coloured from the bottom up
/// and the rest in grey; each spend shakes it a little, and while it is under construction a percentage
/// bubble follows its built height.
/// </summary>
public class QuestPart : Script
{
    public const float POP_IN_DURATION = 0.2f;

    [SerializeField] internal int coinsRequiredToUnlock = 10;
    [SerializeField] internal MeshRenderer renderer;
    /// <summary>Gives the part's mesh (the renderer itself on parts made by code).</summary>
    [SerializeField] internal MeshRenderer meshFilter;
    [SerializeField] internal Transform targetTransform;
    [SerializeField] internal GameObject[] gameObjectsToToggle = new GameObject[0];
    [SerializeField] internal ParticleEffect[] particleSystems = new ParticleEffect[0];

    private QuestObject questObject;
    private int partIndex;
    private float currentProgress;
    private float coinsConsumed;
    private Material[] materials = new Material[0];
    private Camera questCamera;
    private Mesh sharedMesh;
    private float minY, maxY;
    private bool showProgression;
    private Bounds bounds;
    private Sequence scaleSeq;

    private Tween popTween;
    private bool restScaleKnown;
    private Vector3 restScale = Vector3.One;
    private Action buildVfx;

    public Transform TargetTransform => targetTransform;
    public int CoinsRequiredToUnlock => coinsRequiredToUnlock;
    public int PartIndex => partIndex;
    public float CurrentProgress => currentProgress;
    public float CoinsConsumed => coinsConsumed;
    public bool ShowProgression => showProgression;
    public QuestObject Owner => questObject;

    /// <summary>The build effect as one cached callback, so a held frame launching a cap allocates nothing.</summary>
    internal Action BuildVfxAction => buildVfx ??= PlayBuildVfx;

    /// <summary>Reads the materials and height range, switches the build effect off; returns the caps it needs.</summary>
    public int Init(int _partIndex, QuestObject _questObject)
    {
        // The scale the part pops back to: taken once, so a pop-in cut short can never shrink it for good.
        if (!restScaleKnown) { restScale = transform.localScale; restScaleKnown = true; }
        if (renderer)
        {
            materials = renderer.materials;
            bounds = renderer.bounds;
            var bottom = transform.InverseTransformPoint(bounds.min).Y;
            var top = transform.InverseTransformPoint(bounds.max).Y;
            for (int i = 0; i < materials.Length; i++)
            {
                var m = materials[i];
                if (m == null) continue;
                if (m.HasProperty(GameConstants.MATERIAL_MESH_BOTTOM)) m.SetFloat(GameConstants.MATERIAL_MESH_BOTTOM, bottom);
                if (m.HasProperty(GameConstants.MATERIAL_MESH_TOP)) m.SetFloat(GameConstants.MATERIAL_MESH_TOP, top);
            }
        }
        sharedMesh = meshFilter ? meshFilter.mesh : null;
        partIndex = _partIndex;
        questObject = _questObject;
        PlayStopVfx(false, particleSystems);
        questCamera = _questObject ? _questObject.QuestCamera : null;
        return coinsRequiredToUnlock;
    }

    // ---- set-ups (each returns the caps the part counts as spent) ---------------------------

    public float SetupCompleted()
    {
        StopPopIn();
        currentProgress = 1f;
        coinsConsumed = coinsRequiredToUnlock;
        SetProgressOnShader(1f);
        showProgression = false;
        ToggleVisible(true);
        return coinsConsumed;
    }

    public float Setup(float currentPartProgress)
    {
        StopPopIn();
        currentProgress = currentPartProgress;
        coinsConsumed = coinsRequiredToUnlock * currentPartProgress;
        SetProgressOnShader(currentPartProgress);
        showProgression = true;
        ToggleVisible(true);
        return coinsConsumed;
    }

    public float SetupLocked(bool hide = true)
    {
        StopPopIn();
        currentProgress = 0f;
        coinsConsumed = 0f;
        SetProgressOnShader(0f);
        showProgression = false;
        if (hide)
        {
            ToggleVisible(false);
        }
        else
        {
            if (renderer) renderer.enabled = true;
            SetExtrasActive(false);
        }
        return 0f;
    }

    /// <summary>Turns the grey share black: the look of a locked teaser.</summary>
    public void ForceDarker()
    {
        for (int i = 0; i < materials.Length; i++)
        {
            var m = materials[i];
            if (m != null && m.HasProperty(GameConstants.MATERIAL_RGB_MULT_FOR_GRAY_SCALE))
                m.SetVector(GameConstants.MATERIAL_RGB_MULT_FOR_GRAY_SCALE, Vector4.Zero);
        }
    }

    // ---- building -----------------------------------------------------------------------------

    /// <summary>Spends caps on the part; false when it was already complete.</summary>
    public bool OnProgress(float coinsToBeConsumed)
    {
        ToggleVisible(true);
        if (currentProgress >= 1f) return false;

        coinsConsumed += coinsToBeConsumed;
        // May pass 1 by up to one frame's spend; the finish below caps it.
        currentProgress = coinsConsumed / coinsRequiredToUnlock;
        SetProgressOnShader(currentProgress);
        showProgression = true;
        ScaleTween();

        if (questObject) questObject.UpdateQuestObjectProgression(coinsToBeConsumed);
        var handler = questObject ? questObject.Handler : null;
        if (handler) handler.UpdateQuestPartProgression(partIndex, currentProgress);

        if (currentProgress >= 1f)
        {
            currentProgress = 1f;
            OnProgressComplete();
        }
        return true;
    }

    private void OnProgressComplete()
    {
        SetupCompleted();
        if (questObject && TryCalculateSurfaceTargetPoint(out var surfacePoint, out _))
            questObject.ToggleProgressionMeter(true, surfacePoint, currentProgress * 100f);
        if (questObject) questObject.OnQuestPartProgressComplete(partIndex);
    }

    /// <summary>Shows the part from zero scale with a bounce; it becomes buildable (at 0) when the pop ends.</summary>
    public void TweenScaleToLifeAndEnable(Action onComplete)
    {
        gameObject.SetActive(true);
        ToggleVisible(true);
        StopPopIn();
        var target = restScale;
        transform.localScale = Vector3.Zero;
        popTween = transform.TweenScale(target, POP_IN_DURATION).SetEase(Ease.OutBounce).SetLink(gameObject).OnComplete(() =>
        {
            popTween = default;
            Setup(0f);
            onComplete?.Invoke();
        });
    }

    /// <summary>A set-up replaces any pop-in still running, so a late pop can no longer take over the part.</summary>
    private void StopPopIn()
    {
        if (!popTween.IsActive()) return;
        popTween.Kill();
        popTween = default;
        transform.localScale = restScale;
    }

    private void ScaleTween()
    {
        if (scaleSeq.IsActive()) return;
        scaleSeq = Tween.Sequence()
            .Append(transform.TweenShakeScale(0.1f, 0.02f, 0, 90f, true, ShakeRandomness.Harmonic))
            .SetLink(gameObject);
        scaleSeq.Play();
    }

    // ---- effects ------------------------------------------------------------------------------

    public void PlayBuildVfx() => PlayStopVfx(true, particleSystems);

    protected virtual void PlayStopVfx(bool status, ParticleEffect[] particles)
    {
        if (particles == null) return;
        for (int i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            if (!p) continue;
            p.gameObject.SetActive(status);
            if (status) p.Play(); else p.Stop();
        }
    }

    // ---- the bubble ---------------------------------------------------------------------------

    protected override void Update() => ShowProgressBubble();

    private void ShowProgressBubble()
    {
        if (!showProgression || !questObject) return;
        if (currentProgress > 0f && TryCalculateSurfaceTargetPoint(out var surfacePoint, out _))
            questObject.ToggleProgressionMeter(true, surfacePoint, currentProgress * 100f);
        else
            questObject.ToggleProgressionMeter(false);
    }

    /// <summary>
    /// A point in front of the part at its built height, where the bubble floats: on the part's vertical
    /// axis at the built height, pushed towards the camera by the part's full width.
    /// </summary>
    internal bool TryCalculateSurfaceTargetPoint(out Vector3 surfacePoint, out Vector3 circleCenter)
    {
        surfacePoint = Vector3.Zero;
        circleCenter = Vector3.Zero;
        if (!meshFilter) { Log.Error("No MeshFilter found!"); return false; }
        if (sharedMesh == null || sharedMesh.vertices.Length == 0) { Log.Error("Invalid or empty mesh!"); return false; }
        if (!questCamera) { Log.Error("No main camera found!"); return false; }

        bounds = renderer ? renderer.bounds : meshFilter.bounds;
        minY = bounds.center.Y - bounds.extents.Y;
        maxY = bounds.center.Y + bounds.extents.Y;
        circleCenter = new Vector3(bounds.center.X, minY + (maxY - minY) * Math.Clamp(currentProgress, 0f, 1f), bounds.center.Z);
        var toCamera = questCamera.transform.position - circleCenter;
        float distance = toCamera.Length();
        var direction = distance > 1e-5f ? toCamera / distance : Vector3.Zero;
        surfacePoint = circleCenter + direction * 2f * bounds.extents.X;
        return true;
    }

    // ---- looks --------------------------------------------------------------------------------

    private void SetProgressOnShader(float _progress)
    {
        for (int i = 0; i < materials.Length; i++)
        {
            var m = materials[i];
            if (m != null && m.HasProperty(GameConstants.MATERIAL_PROGRESS)) m.SetFloat(GameConstants.MATERIAL_PROGRESS, _progress);
        }
    }

    private void ToggleVisible(bool status)
    {
        if (renderer) renderer.enabled = status;
        SetExtrasActive(status);
    }

    private void SetExtrasActive(bool status)
    {
        if (gameObjectsToToggle == null) return;
        for (int i = 0; i < gameObjectsToToggle.Length; i++)
            if (gameObjectsToToggle[i]) gameObjectsToToggle[i].SetActive(status);
    }
}
