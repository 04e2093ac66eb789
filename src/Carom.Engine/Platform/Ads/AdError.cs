using System.Globalization;

namespace Carom.Engine.Platform.Ads;

/// <summary>A failed load or display: the code and a text meant for logs.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Message} (code {(int)Code}, {Code})");
}
