using System.Collections;

namespace Tavrel.Brimlet.Quest;

public partial class QuestHandler
{
    // Frames into the loading screen (it shows for a second) before the quest scene's parts are read.
    private const int ReadPartsAfterFrames = 10;

    protected override void Start() => StartCoroutine(ReadPartsSoon());

    // A part reads its materials, bounds and mesh on its first set-up, which copies them for it: done here,
    // behind the loading screen, instead of when the home screen first shows the quest scene.
    private IEnumerator ReadPartsSoon()
    {
        for (int f = 0; f < ReadPartsAfterFrames; f++) yield return null;
        for (int i = 0; i < questObjects.Count; i++)
        {
            var obj = questObjects[i];
            if (!obj) continue;
            for (int p = 0; p < obj.questParts.Length; p++)
                if (obj.questParts[p]) obj.questParts[p].Init(p, obj);
        }
    }
}
