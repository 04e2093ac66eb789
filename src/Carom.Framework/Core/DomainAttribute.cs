using System;

namespace Carom.Framework.Core;

/// <summary>Marks a domain class; the tag is the domain's name.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class DomainAttribute(int intTag) : ManagerAttribute(intTag);
