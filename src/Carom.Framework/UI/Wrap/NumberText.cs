using System.Globalization;

namespace Carom.Framework.UI.Wrap;

/// <summary>
/// Numbers as labels show them: the general format (at most 7 significant digits for float and
/// 15 for double, no digit grouping, exponent notation only for very small or large values),
/// either culture-invariantly (always ".") or in the device's culture.
/// </summary>
internal static class NumberText
{
    public static string Invariant(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string Invariant(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    public static string Invariant(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Device(int value) => value.ToString(CultureInfo.CurrentCulture);

    public static string Device(long value) => value.ToString(CultureInfo.CurrentCulture);

    public static string Device(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    public static string Device(double value) => value.ToString("G15", CultureInfo.CurrentCulture);
}
