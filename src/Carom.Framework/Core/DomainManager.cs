using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections.Generic;
using System.Reflection;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Core;

/// <summary>Creates one object per domain class and switches between them, leaving the current one before entering the next.</summary>
public sealed class DomainManager : ManagerBase<DomainManager, DomainAttribute, int>
{
    private readonly Dictionary<int, IDomain> _allDomains = [];
    private readonly List<IDomain> order = [];

    /// <summary>The domain entered last; null before the first navigation.</summary>
    public IDomain? CurrentDomain { get; private set; }

    /// <summary>Creates and names every registered domain, in registration order; two domains with one name are an error.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    public override void Init()
    {
        foreach (ClassData data in GetAllClassDatas())
        {
            int tag = data.Attribute.IntTag;
            IDomain domain = CreateInstance<IDomain>(tag) ?? throw new InvalidOperationException($"{data.Type.Name} is not a domain.");
            PropertyInfo? name = domain.GetType().GetProperty("Name", BindingFlags.Public | BindingFlags.Instance);
            if (name is not null && name.CanWrite)
            {
                name.SetValue(domain, tag);
            }

            if (!_allDomains.TryAdd(domain.Name, domain))
            {
                throw new InvalidOperationException($"Two domains are named {domain.Name}: {_allDomains[domain.Name].GetType().Name} and {domain.GetType().Name}.");
            }

            order.Add(domain);
        }
    }

    /// <summary>The first registered domain named <paramref name="svName"/>, or null.</summary>
    public IDomain? GetDomain(int svName)
    {
        foreach (IDomain domain in order)
        {
            if (domain.Name == svName)
            {
                return domain;
            }
        }

        return null;
    }

    public IDomain? GetDomain(Enum name) => GetDomain(Convert.ToInt32(name, System.Globalization.CultureInfo.InvariantCulture));

    public void BeginNavTo(Enum name, object? data) => BeginNavTo(Convert.ToInt32(name, System.Globalization.CultureInfo.InvariantCulture), data);

    /// <summary>
    /// Leaves the current domain and enters the one named <paramref name="name"/>. Asking for the
    /// current one logs "别闹，当前就是" and its class and changes nothing; an unknown name is ignored.
    /// </summary>
    public void BeginNavTo(int name, object? data)
    {
        if (CurrentDomain is not null && CurrentDomain.Name == name)
        {
            Log.Error("别闹，当前就是" + CurrentDomain.GetType().Name);
            return;
        }

        if (!_allDomains.TryGetValue(name, out IDomain? target))
        {
            return;
        }

        CurrentDomain?.BeginExit();
        target.BeginEnter(data);
        CurrentDomain = target;
    }
}
