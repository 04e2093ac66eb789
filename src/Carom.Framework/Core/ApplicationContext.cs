using Carom.Framework.Services.Prefs;

namespace Carom.Framework.Core;

/// <summary>The process's own context: one per process, with no parent. It hands out preference stores.</summary>
public class ApplicationContext : Context
{
    /// <summary>An application context without a parent.</summary>
    public ApplicationContext()
        : base(null)
    {
    }

    /// <summary>The global preference store: <see cref="Preferences.GetGlobalPreferences"/>.</summary>
    public virtual Preferences GetGlobalPreferences() => Preferences.GetGlobalPreferences();

    /// <summary>The preference store named <paramref name="name"/>: <see cref="Preferences.GetPreferences"/>.</summary>
    public virtual Preferences GetUserPreferences(string name) => Preferences.GetPreferences(name);
}
