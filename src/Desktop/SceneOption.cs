using Scenes.PublicScripts;

namespace Framebeat.Desktop;

/// <summary>
/// "--scene NAME": starts the run at a screen, page, layer or dialog of the game instead of the title (see
/// <see cref="ScreenCatalogue"/>), with the run-wide objects made as the title makes them (the privacy step counted as
/// taken); with --autoplay every play of the run plays by itself (never stored). A way in for development and
/// end-to-end tests.
/// </summary>
internal static class SceneOption
{
    public static readonly string Usage = "  --scene NAME [--autoplay]          start at a screen instead of the title: " + string.Join(", ", ScreenCatalogue.Names) +
        "\n                                     (End shows a sample play); every play of the run plays by itself with --autoplay";

    public static IReadOnlyList<string> Scenes => ScreenCatalogue.Names;

    public static void Build(string scene, bool autoplay = false) => ScreenCatalogue.Open(scene, autoplay);
}
