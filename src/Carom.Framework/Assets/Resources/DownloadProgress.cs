namespace Carom.Framework.Assets.Resources;

/// <summary>How far a content download is: sizes and speed as display text, and the fraction done.</summary>
public readonly record struct DownloadProgress(string DownloadedSize, string TotalSize, string DownloadSpeed, float Progress)
{
    /// <summary>"downloaded/total  speed".</summary>
    public override string ToString() => DownloadedSize + "/" + TotalSize + "  " + DownloadSpeed;
}
