using System.Collections;
using System.Numerics;
using Tavrel.Brimlet.UI;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Quest;

// Cap visuals flying from the quest button to the part being built.
public partial class QuestHandler
{
    public const float CAP_ARC_HEIGHT = 1.5f;
    public const float CAP_SPIN_DEGREES_PER_SECOND = 720f;

    private readonly List<QuestBottleCap> flyingCaps = new List<QuestBottleCap>();

    private void FlyObject(Transform targetTransform, Action onComplete = null)
    {
        if (capsFlying >= maxCapsFlyingAtATime) return;
        if (timeGapBetweenCaps < minTimeGapBetweenTwoCaps)
        {
            timeGapBetweenCaps += Time.deltaTime;
            return;
        }
        if (questBottleCapRefs == null || questBottleCapRefs.Length == 0) return;

        capsFlying++;
        timeGapBetweenCaps = 0f;
        var start = ConvertUIToWorldPosition(metaProgressButton ? metaProgressButton.RectTransformRef : null);
        var template = questBottleCapRefs[Rand.Range(0, questBottleCapRefs.Length)];
        var pools = GameManager.Instance.ObjectPoolHandler;
        var cap = (QuestBottleCap)pools.SpawnFromPool(template.GetInstanceID(), start, Quaternion.Identity);
        flyingCaps.Add(cap);
        StartCoroutine(MoveToTarget(cap, targetTransform.position, onComplete));
    }

    /// <summary>The world point, in front of the quest camera, under a UI element's place on the screen.</summary>
    private Vector3 ConvertUIToWorldPosition(RectTransform uiElement)
    {
        var camera = QuestCamera;
        if (!camera) return uiElement ? new Vector3(uiElement.screenPosition, 0f) : Vector3.Zero;
        var screen = uiElement ? uiElement.screenPosition : Vector2.Zero;
        return camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, camera.nearClipPlane + 20f));
    }

    private IEnumerator MoveToTarget(QuestBottleCap movingObject, Vector3 targetPosition, Action onComplete = null)
    {
        var t = movingObject.transform;
        t.rotation = Quat.Euler(0f, 0f, 90f);
        var start = t.position;
        float elapsed = 0f;
        var noiseOffset = new Vector3(Rand.Range(-1f, 1f), 0f, Rand.Range(-1f, 1f));
        while (elapsed < flightDuration)
        {
            float dt = Time.deltaTime;
            elapsed += dt;
            float p = elapsed / flightDuration;
            float n = Noise.Perlin(3f * p, 0f);
            t.position = start + (targetPosition - start) * Math.Clamp(p, 0f, 1f)
                + new Vector3(0f, CAP_ARC_HEIGHT * MathF.Sin(MathF.PI * p), 0f)
                + noiseOffset * n;
            t.rotation = Quat.AngleAxis(CAP_SPIN_DEGREES_PER_SECOND * dt, Vector3.UnitY) * t.rotation;
            yield return null;
        }
        t.position = targetPosition;
        flyingCaps.Remove(movingObject);
        GameManager.Instance.ObjectPoolHandler.ReturnToPool(movingObject);
        onComplete?.Invoke();
        capsFlying--;
    }

    /// <summary>
    /// The flights stop with this object; their caps go back to the pool so none is left hanging in the air
    /// and the count of caps in flight cannot stay up for good.
    /// </summary>
    private void RecallFlyingCaps()
    {
        if (flyingCaps.Count == 0) return;
        var game = GameManager.Instance;
        var pools = game ? game.ObjectPoolHandler : null;
        for (int i = 0; i < flyingCaps.Count; i++)
            if (flyingCaps[i] && pools) pools.ReturnToPool(flyingCaps[i]);
        flyingCaps.Clear();
        capsFlying = 0;
    }
}
