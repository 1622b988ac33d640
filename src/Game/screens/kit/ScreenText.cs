using System.Runtime.CompilerServices;
using Framebeat.Engine.UI;
using UtilityCode;

namespace Scenes.PublicScripts;

/// <summary>
/// The one way a screen's visible text reaches its label: a screen names a key of the language tables
/// (assets/Lang) and the label shows that key's text in the current <see cref="Language"/>. A label set from a key
/// keeps it: when the language changes, every such label still alive is set again in the same frame, on every
/// screen. Texts that are not language (song titles, numbers, key names) are shown as they are.
/// </summary>
public static class ScreenText
{
    private static readonly ConditionalWeakTable<Text, Binding> Bindings = new();
    private static readonly ConditionalWeakTable<Language, List<WeakReference<Text>>> Bound = new();

    /// <summary>
    /// Shows the text of <paramref name="textOrKey"/> on <paramref name="label"/>: a key a table has is shown in the
    /// current language (and again after a switch); anything else is shown as it is; null shows as empty.
    /// </summary>
    public static void Set(Text label, string? textOrKey)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (textOrKey is not { Length: > 0 } || !Language.Instance.Knows(textOrKey))
        {
            Unbind(label);
            label.text = textOrKey ?? "";
            return;
        }
        Bind(label, textOrKey, null);
    }

    /// <summary>Shows the format text of <paramref name="key"/> with <paramref name="args"/> on <paramref name="label"/> (and again after a switch).</summary>
    public static void Format(Text label, string key, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(key);
        Bind(label, key, args);
    }

    /// <summary>Shows <paramref name="text"/>, which is not language (a title, a number), on <paramref name="label"/>.</summary>
    public static void Plain(Text label, string? text)
    {
        ArgumentNullException.ThrowIfNull(label);
        Unbind(label);
        label.text = text ?? "";
    }

    /// <summary>The text of <paramref name="textOrKey"/> in the current language (for texts that are composed before they are shown); anything not a key as it is.</summary>
    public static string Get(string? textOrKey) =>
        textOrKey is not { Length: > 0 } ? "" : Language.Instance.Knows(textOrKey) ? Language.Instance.Get(textOrKey) : textOrKey;

    /// <summary>The format text of <paramref name="key"/> with <paramref name="args"/> in the current language.</summary>
    public static string Format(string key, params object?[] args) => Language.Instance.Format(key, args);

    /// <summary>The key <paramref name="label"/> was last set from, or null (for tests and the element report).</summary>
    public static string? KeyOf(Text label) => Bindings.TryGetValue(label, out var binding) ? binding.Key : null;

    private static void Bind(Text label, string key, object?[]? args)
    {
        var language = Language.Instance;
        if (Bindings.TryGetValue(label, out var binding))
        {
            binding.Key = key;
            binding.Args = args;
        }
        else
        {
            Bindings.Add(label, new Binding(key, args));
            var labels = Bound.GetValue(language, Watch);
            // Labels of screens that are gone are dropped now and then, so the list holds what is shown.
            if (labels.Count >= 512 && labels.Count % 512 == 0) Prune(labels);
            labels.Add(new WeakReference<Text>(label));
        }
        label.text = args is null ? language.Get(key) : language.Format(key, args);
    }

    private static void Unbind(Text label) => Bindings.Remove(label);

    /// <summary>The labels of one language's engine, set again whenever it changes.</summary>
    private static List<WeakReference<Text>> Watch(Language language)
    {
        var labels = new List<WeakReference<Text>>();
        language.Changed += () =>
        {
            Prune(labels);
            foreach (var reference in labels)
            {
                if (reference.TryGetTarget(out var label) && Bindings.TryGetValue(label, out var binding))
                    label.text = binding.Args is null ? language.Get(binding.Key) : language.Format(binding.Key, binding.Args);
            }
        };
        return labels;
    }

    private static void Prune(List<WeakReference<Text>> labels) =>
        labels.RemoveAll(r => !r.TryGetTarget(out var l) || !l.IsAlive || !Bindings.TryGetValue(l, out _));

    private sealed class Binding(string key, object?[]? args)
    {
        public string Key { get; set; } = key;

        public object?[]? Args { get; set; } = args;
    }
}
