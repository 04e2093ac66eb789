namespace Carom.Engine.Content;

/// <summary>The channels of each pixel handed to <see cref="PngCodec.Encode(int, int, System.ReadOnlySpan{byte}, PngChannels)"/>; the value is the channel count.</summary>
public enum PngChannels
{
    Grey = 1,
    GreyAlpha = 2,
    RedGreenBlue = 3,
    RedGreenBlueAlpha = 4,
}
