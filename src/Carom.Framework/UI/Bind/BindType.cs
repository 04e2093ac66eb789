namespace Carom.Framework.UI.Bind;

/// <summary>The direction of a one-property binding.</summary>
public enum BindType
{
    /// <summary>Property to component: the component shows every value of the property.</summary>
    OnWay = 0,

    /// <summary>Component to property: every value the component's event reports is written into the property.</summary>
    Revert = 1,
}
