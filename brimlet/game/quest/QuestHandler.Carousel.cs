using System.Collections;
using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Quest;

// The carousel: the current object in the centre, earlier ones stacked left, later ones stacked right.
public partial class QuestHandler
{
    public const float RETURN_STEP_DURATION = 0.3f;

    public void ShowNext()
    {
        if (currentIndex >= NumberOfObjects - 1) return;
        StopBrowsing();
        transitionHandle = StartCoroutine(Transition(currentIndex, currentIndex + 1));
    }

    public void ShowPrevious()
    {
        if (currentIndex <= 0) return;
        StopBrowsing();
        transitionHandle = StartCoroutine(Transition(currentIndex, currentIndex - 1));
    }

    /// <summary>Slides back to the object being built, 0.3 s per step.</summary>
    public void ReturnToDefaultQuest(Action onComplete = null) =>
        StartCoroutine(Transition(currentIndex, questData.CurrentQuestObjectIndex, RETURN_STEP_DURATION, -1f, onComplete));

    // A stopped step leaves its two objects where they are; the next step moves on from there.
    private void StopBrowsing()
    {
        if (transitionHandle.IsValid && transitionHandle.IsRunning) transitionHandle.Stop();
    }

    /// <summary>Moves the carousel one object at a time from <paramref name="fromIndex"/> to <paramref name="toIndex"/>.</summary>
    private IEnumerator Transition(int fromIndex, int toIndex, float overrideDuration = float.NegativeInfinity,
        float initialDelay = -1f, Action onComplete = null)
    {
        if (fromIndex == toIndex)
        {
            onComplete?.Invoke();
            yield break;
        }
        currentIndex = toIndex;
        int direction = toIndex > fromIndex ? 1 : -1;
        if (initialDelay > 0f) yield return new WaitForSeconds(initialDelay);

        float duration = overrideDuration > 0f ? overrideDuration : transitionDuration;
        for (int i = fromIndex; i != toIndex; i += direction)
        {
            int next = i + direction;
            if (i < 0 || i >= questObjects.Count || next < 0 || next >= questObjects.Count) break;
            var leaving = questObjects[i].transform;
            var arriving = questObjects[next].transform;
            var leavingGoal = direction > 0 ? leftPosition : rightPosition;
            float elapsed = 0f;
            while (elapsed < duration)
            {
                elapsed += Time.deltaTime;
                float f = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
                leaving.position = Vector3.Lerp(leaving.position, leavingGoal, f);
                arriving.position = Vector3.Lerp(arriving.position, initialPosition, f);
                yield return null;
            }
            leaving.position = leavingGoal;
            arriving.position = initialPosition;
        }
        onComplete?.Invoke();
    }
}
