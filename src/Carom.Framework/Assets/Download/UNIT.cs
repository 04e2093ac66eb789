namespace Carom.Framework.Assets.Download;

/// <summary>The unit a <see cref="ProgressInfo"/> size or speed is given in.</summary>
public enum UNIT
{
    BYTE = 0,
    KB = 1,
    MB = 2,
    GB = 3,
}
