using System.Reflection;

namespace Carom.Demos;

/// <summary>
/// The demo and gallery scenes this module's components serve, for the program's
/// <c>--scene</c> option: content names the components, so the program registers the module's
/// classes with the content loader (<c>ContentTypes.Register(DemoScenes.Module)</c>).
/// </summary>
public static class DemoScenes
{
    /// <summary>The world demo: 2,000 balls in a walled field of 200 blocks.</summary>
    public const string Field = "Assets/Scenes/FieldDemo.scene";

    /// <summary>The widget gallery.</summary>
    public const string Gallery = "Assets/Scenes/UiGallery.scene";

    /// <summary>A framework window opened from its asset.</summary>
    public const string Window = "Assets/Scenes/WindowDemo.scene";

    /// <summary>The assembly holding the demos' components.</summary>
    public static Assembly Module => typeof(DemoScenes).Assembly;
}
