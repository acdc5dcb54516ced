using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>
/// The holding row warns before it is too late: with one place left its shelf glows amber and pulses under a
/// "1 left" mark over that place; full, it turns red. A place counts from the moment a drink is sent to it.
/// </summary>
public sealed class RowWarning : Script
{
    public const string ONE_LEFT_TEXT = "1 left";
    public const float PULSE_SECONDS = 0.6f;
    private static readonly Color Calm = Color.white;
    private static readonly Color Amber = new Color(1f, 0.72f, 0.32f, 1f);
    private static readonly Color Red = new Color(1f, 0.36f, 0.32f, 1f);

    public CollectionManager manager;
    public MeshRenderer shelf;
    public TextLabel3D oneLeft;
    /// <summary>The row's shelf and places: drawn only while a stage is on the table, so no result card shows them.</summary>
    public Renderer[] rowPieces = new Renderer[0];
    private bool rowShown = true;

    /// <summary>0 while two or more places are free, 1 with one left, 2 when the row is full.</summary>
    public int Danger { get; private set; }

    private float clock;

    protected override void Update()
    {
        var game = GameManager.Instance;
        var levels = game != null ? game.LevelsHandler : null;
        bool inPlay = levels == null || levels.CurrentLevelObject != null;
        if (inPlay != rowShown)
        {
            rowShown = inPlay;
            for (int i = 0; i < rowPieces.Length; i++) if (rowPieces[i] != null) rowPieces[i].enabled = inPlay;
        }
        var slots = manager != null ? manager.Slots : null;
        if (slots == null || slots.Length == 0) return;
        int free = 0, last = -1;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] != null && slots[i].IsSlotAvailable()) { free++; last = i; }
        int danger = free >= 2 ? 0 : free == 1 ? 1 : 2;
        if (danger != Danger) { Danger = danger; clock = 0f; }
        clock += Time.deltaTime;

        // The pulse breathes between the warning colour and a paler one; calm draws plain.
        float pulse = danger == 0 ? 0f : 0.5f + 0.5f * MathF.Cos(clock * 2f * MathF.PI / PULSE_SECONDS);
        var target = danger == 0 ? Calm : Color.Lerp(Color.Lerp(Calm, danger == 1 ? Amber : Red, 0.55f), danger == 1 ? Amber : Red, pulse);
        if (shelf != null)
        {
            var m = shelf.material;
            if (m.color != target) m.color = target;
        }
        if (oneLeft != null)
        {
            bool show = danger == 1;
            if (oneLeft.gameObject.activeSelf != show) oneLeft.gameObject.SetActive(show);
            if (show)
            {
                var spot = slots[last].transform.position;
                oneLeft.transform.position = new Vector3(spot.X, spot.Y + 1.5f, spot.Z - 0.4f);
                float s = 1f + 0.12f * pulse;
                oneLeft.transform.localScale = new Vector3(s, s, s);
            }
        }
    }
}
