using Hornbill.Engine.Serialization;

namespace Hornbill.App;

/// <summary>The app's component classes, for scene and content files.</summary>
public static class AppComponents
{
    /// <summary>
    /// Lets scene and template files name the app's components and the tracking layer's (image targets, AR camera,
    /// AR session); call once at start-up, before the first scene file is read.
    /// </summary>
    public static void Register()
    {
        ComponentTypes.Register(typeof(AppComponents).Assembly);
        ComponentTypes.Register(typeof(Tracking.ImageTarget).Assembly);
    }
}
