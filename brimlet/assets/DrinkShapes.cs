/*
 * Maps a drink type to a silhouette and the silhouette to its measurements. DrinkKit calls
 * ShapeOf, then Of, spins Body into a mesh, wraps the label ring between LabelBottom and LabelTop,
 * and uses CapSeat to size and place the cap. Nothing is cached here.
 */
using System.Numerics;

namespace Tavrel.Brimlet.Assets;

/// <summary>The silhouettes a drink can have.</summary>
public enum DrinkShape { TallSoda, RoundJuice, LongNeck, Can }

/// <summary>
/// Lathe profiles (radius, height) of the drink silhouettes, from the bottom centre up to the top centre; a
/// repeated point is a crease. Every drink stands on y = 0 and stays inside radius 0.42.
/// </summary>
internal static class DrinkShapes
{
    /// <summary>
    /// LabelRadius lies 0.002 outside the body's widest wall, so the printed band is not buried in
    /// it.
    /// </summary>
    public readonly record struct Outline(Vector2[] Body, float LabelBottom, float LabelTop, float LabelRadius, float CapSeat);

    /// <summary>
    /// Cans are picked out first; other types cycle by number, so 1, 2 and 3 give TallSoda,
    /// RoundJuice and LongNeck. Numbering must start at 1.
    /// </summary>
    public static DrinkShape ShapeOf(int type) => Palette.IsCan(type) ? DrinkShape.Can : (DrinkShape)((type - 1) % 3);

    /// <summary>
    /// Bottle seats fall within the lip, so RadiusAt finds its width there: TallSoda's 1.80 lies
    /// between 1.78 and 1.83, giving 0.145. The can's 1.14 is the lid centre, below the rim. Keep
    /// the first two points as base centre and foot, since RadiusAt reads them for heights under
    /// the base.
    /// </summary>
    public static Outline Of(DrinkShape shape) => shape switch
    {
        DrinkShape.TallSoda => new Outline(new Vector2[]
        {
            new(0, 0), new(0.30f, 0), new(0.35f, 0.03f), new(0.37f, 0.12f), new(0.37f, 0.30f), new(0.355f, 0.38f),
            new(0.36f, 0.46f), new(0.37f, 1.02f), new(0.34f, 1.22f), new(0.26f, 1.42f), new(0.17f, 1.58f),
            new(0.13f, 1.68f), new(0.125f, 1.76f), new(0.145f, 1.78f), new(0.145f, 1.83f), new(0.125f, 1.85f), new(0.125f, 1.85f),
            new(0, 1.85f),
        }, 0.50f, 0.98f, 0.372f, 1.80f),
        DrinkShape.RoundJuice => new Outline(new Vector2[]
        {
            new(0, 0), new(0.32f, 0), new(0.38f, 0.04f), new(0.41f, 0.14f), new(0.41f, 0.80f), new(0.39f, 0.94f),
            new(0.32f, 1.06f), new(0.22f, 1.13f), new(0.18f, 1.18f), new(0.18f, 1.30f), new(0.20f, 1.32f),
            new(0.20f, 1.37f), new(0.17f, 1.39f), new(0.17f, 1.39f), new(0, 1.39f),
        }, 0.22f, 0.74f, 0.412f, 1.34f),
        DrinkShape.LongNeck => new Outline(new Vector2[]
        {
            new(0, 0), new(0.27f, 0), new(0.31f, 0.03f), new(0.33f, 0.1f), new(0.33f, 0.86f), new(0.31f, 1.0f),
            new(0.20f, 1.16f), new(0.12f, 1.30f), new(0.10f, 1.42f), new(0.10f, 1.90f), new(0.12f, 1.92f),
            new(0.12f, 1.97f), new(0.10f, 1.99f), new(0.10f, 1.99f), new(0, 1.99f),
        }, 0.30f, 0.80f, 0.332f, 1.94f),
        _ => new Outline(new Vector2[]
        {
            new(0, 0.05f), new(0.26f, 0), new(0.32f, 0), new(0.36f, 0.04f), new(0.38f, 0.12f), new(0.38f, 1.02f),
            new(0.34f, 1.12f), new(0.33f, 1.15f), new(0.335f, 1.17f), new(0.32f, 1.18f), new(0.30f, 1.15f), new(0.30f, 1.15f),
            new(0, 1.14f),
        }, 0.16f, 0.98f, 0.382f, 1.14f),
    };
}
