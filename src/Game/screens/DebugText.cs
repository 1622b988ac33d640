using System.Globalization;
using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Manager;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.PublicScripts;

/// <summary>
/// A readout of the play clock and the music's position, "currentTime:{0}\nMusicTime:{1}", written once per frame
/// without allocating. It works in the gameplay scene only. The play screen carries one on a developer installation
/// (its object is developer-only, <see cref="Orvantel"/>), or for everyone when <see cref="ShowForEveryone"/> is set
/// (the desktop's --debug-text).
/// </summary>
public class DebugText : Behaviour
{
    public Text? debugText;

    /// <summary>Show the readout in every play, not only on a developer installation.</summary>
    public static bool ShowForEveryone { get; set; }

    /// <summary>The readout's own characters (its numbers come in the current culture's digits).</summary>
    public const string Labels = "currentTime:\nMusicTime:";

    private readonly char[] buffer = new char[96];

    protected override void Update()
    {
        var text = debugText;
        var progress = ProgressManager.Instance;
        var music = AssetManager.Instance?.musicPlayer;
        if (text is null || progress is null || music is null)
        {
            return;
        }
        if (TryFormat(buffer, progress.CurrentTime, music.Time, out int length))
        {
            text.SetText(buffer.AsSpan(0, length));
        }
    }

    /// <summary>"currentTime:{0}\nMusicTime:{1}" in the current culture's default number forms, into <paramref name="into"/>.</summary>
    public static bool TryFormat(Span<char> into, double currentTime, float musicTime, out int length)
    {
        var culture = CultureInfo.CurrentCulture;
        length = 0;
        if (!Append(into, "currentTime:", ref length) || !currentTime.TryFormat(into[length..], out int a, default, culture))
        {
            return false;
        }
        length += a;
        if (!Append(into, "\nMusicTime:", ref length) || !musicTime.TryFormat(into[length..], out int b, default, culture))
        {
            return false;
        }
        length += b;
        return true;
    }

    private static bool Append(Span<char> into, string part, ref int length)
    {
        if (!part.AsSpan().TryCopyTo(into[length..]))
        {
            return false;
        }
        length += part.Length;
        return true;
    }

    /// <summary>Adds the readout to the bottom-left corner of a canvas of the play screen; developer-only unless <see cref="ShowForEveryone"/>.</summary>
    public static DebugText AddTo(Transform canvas)
    {
        var go = GameObject.Create<RectTransform>("DebugText", canvas);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(24f, 24f);
        rect.sizeDelta = new Vector2(640f, 80f);
        var text = go.AddComponent<Text>();
        text.fontSize = 24f;
        text.color = new Color(1f, 1f, 1f, 0.75f);
        text.alignment = TextAnchor.LowerLeft;
        text.supportRichText = false;
        text.raycastTarget = false;
        var readout = go.AddComponent<DebugText>();
        readout.debugText = text;
        if (!ShowForEveryone)
        {
            go.AddComponent<Orvantel>();
        }
        return readout;
    }
}
