using Carom.Engine.UI.Drawing;

namespace Carom.Framework.UI.Component;

/// <summary>The interface kit's an image under the framework's own name, so window assets can name it; no behaviour of its own.</summary>
public class CustomImage : Image;
