using Tavrel.Engine;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.CameraSystem
{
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

        /// <summary>Tweens the gameplay camera to the size of the distance; a distance without a size leaves it as it is.</summary>
        public void SetCameraConfig(CameraDistance cameraDistance)
        {
            var config = default(CameraConfig);
            for (int i = 0; i < cameraConfigs.Length; i++)
            {
                if (cameraConfigs[i].CameraType != cameraDistance) continue;
                config = cameraConfigs[i];
                break;
            }
            if (config.OrthoCamSize <= 0f || mainCamera == null) return;
            // A stage set up while the last zoom still runs takes over from where that zoom has got to.
            if (sizeTween.IsActive()) sizeTween.Kill();
            sizeTween = mainCamera.TweenOrthoSize(config.OrthoCamSize, CONFIG_TWEEN_DURATION).SetLink(mainCamera.gameObject);
            sizeTween.Play();
        }
    }
}
