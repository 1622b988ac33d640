using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.PublicScripts;

/// <summary>
/// The steps that end a screen built ahead (see <c>SceneManager.RegisterInSteps</c>): the window makes, a piece a frame,
/// what the screen's first frame would otherwise make all at once as it first draws: the GPU copies of its pictures and
/// the glyphs its labels draw, at the pixel sizes their canvases draw them at.
/// </summary>
public static class ScreenPreparation
{
    /// <summary>The characters any label may show beside its own text: digits and the marks of numbers.</summary>
    public const string NumberCharacters = "0123456789.,:%+-/ ";

    /// <summary>
    /// One step for each picture of <paramref name="pictures"/>, then one for each pixel size the scene's labels are drawn
    /// at, with the characters of those labels: their texts now, what <paramref name="shows"/> says the screen will write
    /// into each (null for nothing more) and <see cref="NumberCharacters"/>.
    /// </summary>
    public static IEnumerable<object?> FirstFrame(Scene scene, IEnumerable<Texture2D?> pictures, Func<Text, string?> shows)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(pictures);
        ArgumentNullException.ThrowIfNull(shows);
        var drawing = EngineRuntime.Current.Rendering;
        foreach (var picture in pictures.Distinct())
        {
            drawing.PrepareTexture(picture);
            yield return null;
        }
        var labels = new List<Text>();
        foreach (var root in scene.GetRootGameObjects())
        {
            root.GetComponentsInChildren(labels, includeInactive: true);
        }
        foreach (var size in labels.GroupBy(PixelSize))
        {
            var characters = new HashSet<char>(NumberCharacters);
            foreach (var label in size)
            {
                characters.UnionWith(label.text ?? "");
                characters.UnionWith(shows(label) ?? "");
            }
            drawing.PrepareGlyphs(new string([.. characters]), size.Key);
            yield return null;
        }
    }

    /// <summary>The whole pixel size a label is drawn at: its font size by its root canvas's scale on this window.</summary>
    private static int PixelSize(Text label)
    {
        Canvas? canvas = null;
        for (var t = label.transform; t is not null; t = t.parent)
        {
            canvas = t.GetComponent<Canvas>() ?? canvas;
        }
        float scale = canvas?.ComputeScale(Screen.width, Screen.height) ?? 1f;
        return (int)MathF.Round(label.fontSize * scale);
    }
}
