namespace Carom.Engine.UI.Drawing;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine-slice: corners kept, edges and centre stretched.</summary>
    Sliced = 1,

    /// <summary>Only a part, from the fill origin, as much as the fill amount says.</summary>
    Filled = 3,
}
