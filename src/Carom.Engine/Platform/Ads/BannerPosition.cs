namespace Carom.Engine.Platform.Ads;

/// <summary>Where on the screen a banner sits.</summary>
public enum BannerPosition
{
    TopCenter = 0,
    BottomCenter = 1,
}
