using System.Numerics;

namespace Carom.Engine.UI.Typography;

/// <summary>
/// How <see cref="WorldLabelBatch"/> sets one label: its pixel size, the share of their width its
/// letters keep, the direction its line reads in (window pixels, y up), whether it uses
/// <see cref="PixelDigits"/>, and how far the digits' line is moved (under a pixel each way) so
/// that their whole pixels fall inside the label's face.
/// </summary>
internal readonly record struct LabelSetting(float Size, float Condense, Vector2 Direction, bool Pixel, Vector2 Nudge);
