using System;
using System.Globalization;

namespace Carom.Framework.UI.Component;

/// <summary>How the custom labels write bound values: bools as "True"/"False", integers in the device's culture, float and double culture-invariantly.</summary>
internal static class LabelText
{
    public static string Of(bool value) => value ? "True" : "False";

    public static string Of(string value) => value ?? throw new ArgumentNullException(nameof(value), "A label cannot show a null text.");

    public static string Of(int value) => value.ToString(CultureInfo.CurrentCulture);

    public static string Of(long value) => value.ToString(CultureInfo.CurrentCulture);

    public static string Of(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string Of(double value) => value.ToString("G15", CultureInfo.InvariantCulture);
}
