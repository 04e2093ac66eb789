using System.Collections.Generic;
using Carom.Engine.Scene;

namespace Carom.Engine.UI.Widgets;

/// <summary>Keeps at most one of its toggles on; without <see cref="AllowSwitchOff"/> the one that is on can't be switched off by a click.</summary>
public sealed class ToggleGroup : UIBehaviour
{
    [SerializeField]
    private bool allowSwitchOff;

    private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff
    {
        get => allowSwitchOff;
        set => allowSwitchOff = value;
    }

    /// <summary>Whether any toggle of the group is on.</summary>
    public bool AnyTogglesOn()
    {
        foreach (Toggle t in toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }

        return false;
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Switches every other toggle off, telling their listeners.</summary>
    internal void NotifyToggleOn(Toggle toggle)
    {
        foreach (Toggle t in toggles.ToArray())
        {
            if (!ReferenceEquals(t, toggle) && t.IsOn)
            {
                t.IsOn = false;
            }
        }
    }
}
