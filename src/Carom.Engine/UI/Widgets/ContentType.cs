namespace Carom.Engine.UI.Widgets;

/// <summary>What an input field accepts.</summary>
public enum ContentType
{
    Standard = 0,

    /// <summary>Digits, with a leading minus sign.</summary>
    IntegerNumber = 1,

    /// <summary>Digits, one decimal point and a leading minus sign.</summary>
    DecimalNumber = 2,
}
