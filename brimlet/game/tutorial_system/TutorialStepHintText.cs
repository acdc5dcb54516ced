using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Events;
using Tavrel.Engine;

namespace Tavrel.Brimlet.TutorialSystem
{
    /// <summary>Shows hint labels until a full tray has been carried away.</summary>
    public class TutorialStepHintText : TutorialStep
    {
        public GameObject[] textHints = new GameObject[0];

        private GameEvents.TrayRemoved onTrayRemoved;

        public TutorialStepHintText() => registerOnStart = true;

        public override void StartStep()
        {
            if (!BeginRun()) return;
            ShowHints();
            onTrayRemoved ??= OnTrayRemoved;
            GameEvents.OnTrayRemoved += onTrayRemoved;
        }

        /// <summary>Whichever tray leaves, the first removal after the start ends the step.</summary>
        public void OnTrayRemoved(CollectionTray collectionTray)
        {
            GameEvents.OnTrayRemoved -= onTrayRemoved;
            EndStep();
        }

        public override void EndStep()
        {
            if (!FinishRun()) return;
            if (onTrayRemoved != null) GameEvents.OnTrayRemoved -= onTrayRemoved;
            HideHints();
            base.EndStep();
        }

        public void ShowHints() => SetHints(true);

        public void HideHints() => SetHints(false);

        private void SetHints(bool active)
        {
            if (textHints == null) return;
            for (int i = 0; i < textHints.Length; i++)
                if (textHints[i] != null) textHints[i].SetActive(active);
        }
    }
}
