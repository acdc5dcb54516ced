using System.Numerics;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>
/// Icons of what a win paid rising out of the earned amount and flying into the counter's icon beside it, along a low arc
/// over or under their row, one after another, each gone as it lands; the counter rolls up while they arrive.
/// </summary>
public class RewardFlight : Script
{
    /// <summary>The icons, hidden until launched; as many fly as the reward asks, up to their number.</summary>
    public RectTransform[] pieces = new RectTransform[0];
    public RectTransform from;
    public RectTransform to;
    public float flightSeconds = 0.35f;
    public float stagger = 0.09f;
    /// <summary>How high the arc rises above the straight line, in heights of the icon it lands on (below it when negative).</summary>
    public float arcLift = 0.6f;

    private float clock = -1f;
    private int flying;

    public bool IsFlying => clock >= 0f;

    /// <summary>Launches up to <paramref name="count"/> icons (none for nothing earned).</summary>
    public void Launch(int count)
    {
        flying = System.Math.Clamp(count, 0, pieces.Length);
        clock = flying > 0 ? 0f : -1f;
        for (int i = 0; i < pieces.Length; i++) pieces[i].gameObject.SetActive(false);
    }

    public void Stop()
    {
        clock = -1f;
        for (int i = 0; i < pieces.Length; i++) pieces[i].gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (clock < 0f) return;
        clock += Time.deltaTime;
        // Out of the earned amount's top (or bottom, for an arc under the row), not over its number.
        var source = from.GetScreenRect();
        var start = source.center + new Vector2(0f, System.MathF.Sign(arcLift) * source.height * 0.55f);
        var target = to.GetScreenRect();
        var end = target.center;
        // A quadratic curve peaks at half its control point's offset.
        var lift = new Vector2(0f, 2f * arcLift * target.height);
        bool any = false;
        for (int i = 0; i < flying; i++)
        {
            float t = (clock - i * stagger) / flightSeconds;
            var piece = pieces[i];
            bool inAir = t >= 0f && t < 1f;
            if (piece.gameObject.activeSelf != inAir) piece.gameObject.SetActive(inAir);
            if (t < 1f) any = true;
            if (!inAir) continue;
            float e = t * t * (3f - 2f * t);
            var a = start;
            var control = (a + end) * 0.5f + lift;
            var p = (1 - e) * (1 - e) * a + 2 * (1 - e) * e * control + e * e * end;
            piece.anchoredPosition = piece.ScreenPointToAnchoredPosition(p);
            float s = t < 0.2f ? 0.6f + 2f * t : 1f - 0.35f * (t - 0.2f) / 0.8f;
            piece.transform.localScale = new Vector3(s, s, 1f);
        }
        if (!any) clock = -1f;
    }
}
