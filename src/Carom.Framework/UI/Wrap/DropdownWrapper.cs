using System;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Widgets;
using Carom.Framework.Observable;
using Carom.Framework.UI.Bind;

namespace Carom.Framework.UI.Wrap;

/// <summary>
/// Shows a 32-bit integer as the drop-down's chosen index; its event is the choice; as a list
/// handler it mirrors an observable list of options in the drop-down's option list.
/// </summary>
public sealed class DropdownWrapper(Dropdown component, object? container) : BaseWrapper<Dropdown>(component, container),
    IFieldChangeCb<int>, IComponentEvent<int>, IBindList<OptionData>
{
    public Action<int> GetFieldChangeCb() => value => Component.Value = value;

    public UIEvent<int> GetComponentEvent() => Component.OnValueChanged;

    public Action<NotifyCollectionChangedAction, OptionData, int> GetBindListFunc() => OnListChanged;

    private void OnListChanged(NotifyCollectionChangedAction type, OptionData option, int index)
    {
        switch (type)
        {
            case NotifyCollectionChangedAction.Add:
                Component.Options.Insert(index, option);
                break;
            case NotifyCollectionChangedAction.Remove:
                Component.Options.RemoveAt(index);
                break;
            case NotifyCollectionChangedAction.Replace:
                Component.Options[index] = option;
                break;
            case NotifyCollectionChangedAction.Move:
                return;
            case NotifyCollectionChangedAction.Reset:
                Component.Options.Clear();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown list change.");
        }

        // The caption shows the chosen option's text, which may just have changed.
        Component.RefreshShownValue();
    }
}
