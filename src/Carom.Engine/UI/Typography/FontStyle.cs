namespace Carom.Engine.UI.Typography;

/// <summary>The weight text is set in: the one sans-serif family in its regular and bold faces.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
}
