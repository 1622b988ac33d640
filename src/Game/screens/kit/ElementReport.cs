using System.Globalization;
using System.Numerics;
using System.Text;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Newtonsoft.Json;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.PublicScripts;

/// <summary>
/// Where the screens' elements are: <see cref="Collect"/> lists every control, text and picture the player can see (the layout
/// tests check them), and with --ui-report FILE the game writes that list, as JSON, to FILE whenever it changes (looked
/// at every few frames), so that end-to-end tests click elements by name instead of by pixel constants.
/// </summary>
public static class ElementReport
{
    /// <summary>Frames between two looks at the screens for the report file.</summary>
    public const int Interval = 6;

    /// <summary>Every control and every non-empty text under the shown canvases, in drawing order.</summary>
    public static List<ShownElement> Collect(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var found = new List<ShownElement>();
        var ui = UISystem.For(runtime);
        int height = runtime.Display.Height;
        var focused = FocusNavigator.For(runtime).Focused;
        foreach (var canvas in ui.Canvases)
        {
            var full = new Rect(0, 0, runtime.Display.Width, height);
            Walk(canvas.transform, canvas.name, 1f, full, height, focused, found);
        }
        return found;
    }

    /// <summary>Writes the screens' elements to <paramref name="path"/> from now on, whenever they change.</summary>
    public static void WriteTo(EngineRuntime runtime, string path)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        string? last = null;
        runtime.AddSystem(FramePhase.PostRender, r =>
        {
            if (r.FrameTime.frameCount % Interval != 0)
            {
                return;
            }
            var json = ToJson(Collect(r));
            if (json == last)
            {
                return;
            }
            last = json;
            try
            {
                var temporary = path + ".tmp";
                File.WriteAllText(temporary, json);
                File.Move(temporary, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"ui report: {path} could not be written: {e.Message}");
            }
        });
        Debug.Log($"ui report: the screens' elements are written to {path}");
    }

    /// <summary>The elements as a JSON array of {path, kind, x, y, w, h, alpha, interactable, focused, text}.</summary>
    public static string ToJson(IReadOnlyList<ShownElement> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        var sb = new StringBuilder("[\n");
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            sb.Append("{\"path\":").Append(JsonConvert.ToString(e.Path))
              .Append(",\"kind\":\"").Append(e.Kind).Append('"')
              .Append(",\"x\":").Append(Number(e.Rect.x)).Append(",\"y\":").Append(Number(e.Rect.y))
              .Append(",\"w\":").Append(Number(e.Rect.width)).Append(",\"h\":").Append(Number(e.Rect.height))
              .Append(",\"alpha\":").Append(Number(e.Alpha))
              .Append(",\"interactable\":").Append(e.Interactable ? "true" : "false")
              .Append(",\"focused\":").Append(e.Focused ? "true" : "false")
              .Append(",\"text\":").Append(JsonConvert.ToString(e.Text)).Append('}')
              .Append(i + 1 < elements.Count ? ",\n" : "\n");
        }
        return sb.Append(']').ToString();
    }

    private static string Number(float v) => MathF.Round(v, 1).ToString(CultureInfo.InvariantCulture);

    private static void Walk(Transform t, string path, float alpha, Rect clip, int height, Focusable? focused, List<ShownElement> found)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }
        var comps = go.Components;
        Selectable? control = null;
        Focusable? focusable = null;
        Text? text = null;
        Image? picture = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.isActiveAndEnabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask2D m when m.isActiveAndEnabled:
                    clip = Intersect(clip, m.worldRect);
                    break;
                case Selectable s when s.isActiveAndEnabled:
                    control ??= s;
                    break;
                case Focusable f when f.isActiveAndEnabled:
                    focusable = f;
                    break;
                case Text x when x.isActiveAndEnabled:
                    text = x;
                    break;
                case Image p when p.isActiveAndEnabled && p.sprite is not null && !p.raycastTarget:
                    picture = p;
                    break;
            }
        }
        if ((control is not null || focusable is not null || text is { TextSpan.Length: > 0 } || picture is not null) && t is RectTransform rect)
        {
            var whole = Kit.WorldRect(rect);
            var world = Intersect(whole, clip);
            var screen = new Rect(world.x, height - world.yMax, world.width, world.height);
            var fullScreen = new Rect(whole.x, height - whole.yMax, whole.width, whole.height);
            float shown = alpha * (text is not null && control is null && focusable is null ? text.color.a : 1f);
            if (control is not null || focusable is not null)
            {
                var label = control is not null ? Kit.LabelOf(control) : null;
                label ??= text;
                string kind = control switch
                {
                    Slider => "slider",
                    Scrollbar => "scrollbar",
                    InputField => "field",
                    Button => "button",
                    null => "focusable",
                    _ => "control",
                };
                bool interactable = control?.IsInteractable() ?? focusable!.IsAvailable;
                found.Add(new ShownElement(path, kind, screen, shown, interactable, focusable is not null && ReferenceEquals(focusable, focused), label?.text ?? "")
                {
                    Label = label,
                    Object = go,
                    FullRect = fullScreen,
                });
            }
            else if (text is { TextSpan.Length: > 0 })
            {
                found.Add(new ShownElement(path, "text", screen, shown, false, false, text.text) { Label = text, Object = go, FullRect = fullScreen });
            }
            else if (picture is not null)
            {
                found.Add(new ShownElement(path, "picture", screen, alpha * picture.color.a, false, false, "") { Object = go, FullRect = fullScreen });
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], path + "/" + children[i].gameObject.name, alpha, clip, height, focused, found);
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
