namespace Carom.Framework.Core;

/// <summary>The process's own context: one per process, with no parent.</summary>
public class ApplicationContext : Context
{
    /// <summary>An application context without a parent.</summary>
    public ApplicationContext()
        : base(null)
    {
    }
}
