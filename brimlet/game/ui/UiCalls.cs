using System.Globalization;
using Tavrel.Core;

namespace Tavrel.Brimlet.UI;

/// <summary>Small shared pieces of the windows: counter and price texts, and the banner calls.</summary>
internal static class UiCalls
{
    /// <summary>Coins, caps and lives as every counter shows them: whole numbers, "{0}K" from 1000 on.</summary>
    public static string Counter(float value) => Utilities.ConvertValueToIntKs(value, 1, 2);

    /// <summary>A price as the float's own text (90 shows as 90).</summary>
    public static string Price(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static void RequestBanner() => AdManager.Instance?.ShowBanner();

    /// <summary>Hides the banner and keeps it loaded for the next screen that wants it.</summary>
    public static void HideBanner() => AdManager.Instance?.HideBanner(true);
}
