using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.CameraSystem;

/// <summary>
/// Owns the gameplay camera (orthographic) and the camera of the meta-progression screens, and zooms the
/// gameplay camera to the framing each stage asks for.
/// </summary>
public class CameraHandler : Script
{
    public const float CONFIG_TWEEN_DURATION = 0.2f;

    [SerializeField] internal CameraConfig[] cameraConfigs = new CameraConfig[0];
    [SerializeField] internal Camera mainCamera;
    [SerializeField] internal Camera questCamera;
    private Tween sizeTween;

    public Camera MainCamera { get => mainCamera; set => mainCamera = value; }
    public Camera QuestCamera { get => questCamera; set => questCamera = value; }
    public CameraConfig[] CameraConfigs { get => cameraConfigs; set => cameraConfigs = value ?? new CameraConfig[0]; }

    /// <summary>Tweens the gameplay camera to the size of the distance, or to <paramref name="atLeast"/> where that is more; a distance without a size leaves it as it is.</summary>
    public void SetCameraConfig(CameraDistance cameraDistance, float atLeast = 0f)
    {
        var config = default(CameraConfig);
        for (int i = 0; i < cameraConfigs.Length; i++)
        {
            if (cameraConfigs[i].CameraType != cameraDistance) continue;
            config = cameraConfigs[i];
            break;
        }
        if (config.OrthoCamSize <= 0f || mainCamera == null) return;
        authoredSize = MathF.Max(config.OrthoCamSize, atLeast);
        var game = GameManager.Instance;
        CameraFit.StagePoints(game != null ? game.LevelsHandler : null, Collectable.CollectionManager.Instance, framedPoints);
        fittedScreen = Screen.Version;
        // A stage set up while the last zoom still runs takes over from where that zoom has got to.
        if (sizeTween.IsActive()) sizeTween.Kill();
        sizeTween = mainCamera.TweenOrthoSize(CameraFit.Size(mainCamera, authoredSize, framedPoints), CONFIG_TWEEN_DURATION).SetLink(mainCamera.gameObject);
        sizeTween.Play();
    }

    /// <summary>The authored vertical angle, narrowed where the window is so wide that it would show more than the limit sideways.</summary>
    public static float QuestFieldOfView(float authored, float aspect)
    {
        float limit = 2f * MathF.Atan(MathF.Tan(QUEST_MAX_HALF_WIDTH_DEGREES * MathF.PI / 180f) / MathF.Max(aspect, 0.01f)) * 180f / MathF.PI;
        return MathF.Min(authored, limit);
    }

    // The authored size of the stage in play and the points it frames, kept for a change of window shape.
    private float authoredSize;
    private readonly System.Collections.Generic.List<System.Numerics.Vector3> framedPoints = new System.Collections.Generic.List<System.Numerics.Vector3>(128);
    private int fittedScreen = -1;

    /// <summary>Widest half-angle the quest camera shows sideways: a wide window sees the current object, not the row beside it.</summary>
    public const float QUEST_MAX_HALF_WIDTH_DEGREES = 19f;
    private float questFieldOfView = -1f;
    private System.Numerics.Quaternion questRotation;

    /// <summary>The quest objects' foot: a narrowed view keeps it where the authored view shows it, above the home buttons.</summary>
    public System.Numerics.Vector3 QuestFocus { get; set; }
    public bool HasQuestFocus { get; set; }

    /// <summary>
    /// The authored pose tilted so that <paramref name="focus"/> shows as high on the screen through
    /// <paramref name="fieldOfView"/> as it does through <paramref name="authoredFieldOfView"/>: a narrower view
    /// magnifies, and would push the objects down under the buttons along the bottom edge.
    /// </summary>
    public static System.Numerics.Quaternion QuestPose(System.Numerics.Quaternion authored, System.Numerics.Vector3 eye, System.Numerics.Vector3 focus,
        float authoredFieldOfView, float fieldOfView)
    {
        var local = System.Numerics.Vector3.Transform(focus - eye, System.Numerics.Quaternion.Inverse(authored));
        if (local.Z <= 1e-4f || fieldOfView >= authoredFieldOfView) return authored;
        float below = MathF.Atan2(-local.Y, local.Z);
        float ratio = MathF.Tan(fieldOfView * MathF.PI / 360f) / MathF.Tan(authoredFieldOfView * MathF.PI / 360f);
        float kept = MathF.Atan(MathF.Tan(below) * ratio);
        return authored * Quat.Euler((below - kept) * 180f / MathF.PI, 0f, 0f);
    }
    private int questFittedScreen = -1;

    protected override void Update()
    {
        if (questCamera != null && questFittedScreen != Screen.Version)
        {
            questFittedScreen = Screen.Version;
            if (questFieldOfView < 0f)
            {
                questFieldOfView = questCamera.fieldOfView;
                questRotation = questCamera.transform.rotation;
            }
            questCamera.fieldOfView = QuestFieldOfView(questFieldOfView, questCamera.aspect);
            if (HasQuestFocus)
                questCamera.transform.rotation = QuestPose(questRotation, questCamera.transform.position, QuestFocus, questFieldOfView, questCamera.fieldOfView);
        }
        if (fittedScreen == Screen.Version || authoredSize <= 0f || mainCamera == null) return;
        fittedScreen = Screen.Version;
        if (sizeTween.IsActive()) sizeTween.Kill();
        mainCamera.orthographicSize = CameraFit.Size(mainCamera, authoredSize, framedPoints);
    }
}
