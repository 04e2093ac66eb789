using System;

namespace Carom.Framework.Core;

/// <summary>A process-wide manager that start-up creates, offers classes to, then initialises and starts.</summary>
public interface IManager
{
    void Init();

    void Start();

    /// <summary>Offered one class; registers it when it carries this manager's attribute kind.</summary>
    void CheckType(Type type);
}
