using System.Globalization;
using System.Numerics;
using System.Text;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>
/// A text label: string, font size, colour, alignment and wrapping, with an optional rich-text subset:
/// <c>&lt;color=#RRGGBB[AA]&gt;</c> or a colour name, <c>&lt;b&gt;</c>, <c>&lt;size=N&gt;</c> (or N%) and
/// <c>&lt;link="id"&gt;</c>, each closed by its <c>&lt;/…&gt;</c>. Anything else in angle brackets shows as written.
/// The layout is redone only when the text, its style, its font or its rectangle's size changes.
/// </summary>
public class Text : Graphic
{
    // The characters of the text. A string set through `text` is kept as given; characters set through
    // SetText live only in the buffer, and `text` makes a string of them when it is read.
    private char[] textChars = new char[16];
    private int textLength;
    private string? textString = "";
    private float fontSizeValue = 32;
    private float minFontSizeValue;
    private float fitScale = 1f;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalValue;
    private VerticalWrapMode verticalValue = VerticalWrapMode.Overflow;
    private bool richValue = true;
    private float lineSpacingValue = 1f;
    private FontStyle styleValue;
    private IFont? fontValue;

    private bool dirty = true;
    private Vector2 laidOutSize = new(float.NaN, float.NaN);
    private IFont? laidOutFont;

    // Parsed text: characters without tags and one style index per character.
    private readonly StringBuilder plain = new();
    private readonly List<int> charStyle = new();
    private readonly List<Style> styles = new();
    private readonly List<string> linkIds = new();
    private readonly List<float> advances = new();
    private readonly List<Line> lines = new();
    private readonly List<TextRun> runs = new();
    private int runCount;
    private char[] scratch = new char[64];

    public string text
    {
        get => textString ??= new string(textChars, 0, textLength);
        set
        {
            value ??= "";
            if (!value.AsSpan().SequenceEqual(TextSpan))
            {
                CopyText(value);
                dirty = true;
            }
            textString = value;
        }
    }

    /// <summary>The characters of the text, without making a string of them.</summary>
    public ReadOnlySpan<char> TextSpan => textChars.AsSpan(0, textLength);

    /// <summary>
    /// Sets the text from <paramref name="characters"/> without creating a string: the characters are copied
    /// into a buffer the label keeps, and the layout is redone only if they differ from the current text.
    /// Once the buffer and the runs have grown to the text's length, changing the text allocates nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> characters)
    {
        if (characters.SequenceEqual(TextSpan))
        {
            return;
        }
        CopyText(characters);
        textString = null;
        dirty = true;
    }

    private void CopyText(ReadOnlySpan<char> characters)
    {
        if (textChars.Length < characters.Length)
        {
            textChars = new char[Math.Max(characters.Length, textChars.Length * 2)];
        }
        characters.CopyTo(textChars);
        textLength = characters.Length;
    }

    /// <summary>Font size in canvas units.</summary>
    public float fontSize
    {
        get => fontSizeValue;
        set => Set(ref fontSizeValue, Math.Max(0, value));
    }

    /// <summary>
    /// The smallest size the text shrinks to when it does not fit its rectangle at <see cref="fontSize"/> (its widest
    /// line too wide, or its lines too tall, for the rectangle); 0, or a size not below the font size, never shrinks.
    /// </summary>
    public float minFontSize
    {
        get => minFontSizeValue;
        set => Set(ref minFontSizeValue, Math.Max(0, value));
    }

    /// <summary>The size the text is laid out at: <see cref="fontSize"/>, or less when it was shrunk to fit.</summary>
    public float fittedFontSize
    {
        get
        {
            EnsureLayout();
            return fontSizeValue * fitScale;
        }
    }

    public TextAnchor alignment
    {
        get => alignmentValue;
        set => Set(ref alignmentValue, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontalValue;
        set => Set(ref horizontalValue, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => verticalValue;
        set => Set(ref verticalValue, value);
    }

    public bool supportRichText
    {
        get => richValue;
        set => Set(ref richValue, value);
    }

    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing
    {
        get => lineSpacingValue;
        set => Set(ref lineSpacingValue, value);
    }

    public FontStyle fontStyle
    {
        get => styleValue;
        set => Set(ref styleValue, value);
    }

    /// <summary>The font; null uses the UI's default font.</summary>
    public IFont? font
    {
        get => fontValue;
        set
        {
            if (!ReferenceEquals(fontValue, value))
            {
                fontValue = value;
                dirty = true;
            }
        }
    }

    /// <summary>The laid-out runs (valid after the text was drawn or <see cref="Rebuild"/> ran).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureLayout();
            return runs.GetRange(0, runCount);
        }
    }

    /// <summary>Number of links in the text.</summary>
    public int linkCount
    {
        get
        {
            EnsureLayout();
            return linkIds.Count;
        }
    }

    /// <summary>The identifier of link <paramref name="index"/>.</summary>
    public string GetLinkID(int index)
    {
        EnsureLayout();
        return linkIds[index];
    }

    /// <summary>Number of laid-out lines.</summary>
    public int lineCount
    {
        get
        {
            EnsureLayout();
            return lines.Count;
        }
    }

    /// <summary>Width of the widest line when nothing wraps, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            fitScale = 1f;
            Parse();
            var (w, _) = BreakLines(float.PositiveInfinity, false);
            dirty = true;
            return w;
        }
    }

    /// <summary>Height of all lines at the rectangle's current width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            fitScale = 1f;
            Parse();
            var (_, h) = BreakLines(rectTransform.rect.width, horizontalValue == HorizontalWrapMode.Wrap);
            dirty = true;
            return h;
        }
    }

    /// <summary>
    /// The index of the link under <paramref name="screenPoint"/> (pixels, origin bottom-left), or -1 when the
    /// point is over no link. The camera is accepted for symmetry; screen-space canvases do not need it.
    /// </summary>
    public int FindIntersectingLink(Vector2 screenPoint, Camera? camera = null)
    {
        EnsureLayout();
        if (linkIds.Count == 0 || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, camera, out var local))
        {
            return -1;
        }
        var r = rectTransform.rect;
        float x = local.X - r.xMin, y = r.yMax - local.Y;
        for (int i = 0; i < runCount; i++)
        {
            var run = runs[i];
            if (run.LinkIndex >= 0 && x >= run.X && x < run.X + run.Width && y >= run.lineTop && y < run.lineTop + run.lineHeight)
            {
                return run.LinkIndex;
            }
        }
        return -1;
    }

    /// <summary>The identifier of the link under a screen point, if any.</summary>
    public bool TryGetLinkAt(Vector2 screenPoint, Camera? camera, out string linkId)
    {
        int i = FindIntersectingLink(screenPoint, camera);
        linkId = i >= 0 ? linkIds[i] : "";
        return i >= 0;
    }

    /// <summary>
    /// Where a caret after the last character goes: its lower end in local units of the text's rectangle, and
    /// its height. An empty text gives the start of its first line.
    /// </summary>
    public (Vector2 bottom, float height) GetEndCaret()
    {
        EnsureLayout();
        var r = rectTransform.rect;
        float x, top, height;
        if (runCount > 0)
        {
            var last = runs[runCount - 1];
            x = last.X + last.Width;
            top = last.lineTop;
            height = last.lineHeight;
        }
        else
        {
            var font = ResolveFont();
            height = font.GetLineHeight(fontSizeValue * fitScale) * lineSpacingValue;
            int column = (int)alignmentValue % 3, row = (int)alignmentValue / 3;
            x = column == 0 ? 0 : column == 1 ? r.width / 2 : r.width;
            top = row == 0 ? 0 : row == 1 ? (r.height - height) / 2 : r.height - height;
        }
        return (new Vector2(r.xMin + x, r.yMax - top - height), height);
    }

    /// <summary>Lays the text out now (drawing does it when needed).</summary>
    public void Rebuild()
    {
        dirty = true;
        EnsureLayout();
    }

    protected internal override void Emit(in UIDrawContext context, DrawList list)
    {
        EnsureLayout();
        if (runCount == 0)
        {
            return;
        }
        var m = LocalToScreen(context);
        var r = rectTransform.rect;
        var layoutToScreen = new Matrix3x2(
            m.M11, m.M12,
            -m.M21, -m.M22,
            r.xMin * m.M11 + r.yMax * m.M21 + m.M41, r.xMin * m.M12 + r.yMax * m.M22 + m.M42);
        var baseColor = color;
        var tint = tintColor;
        for (int i = 0; i < runCount; i++)
        {
            var run = runs[i];
            var c = (run.explicitColor ? run.Color : baseColor) * tint;
            c = c with { a = c.a * context.Alpha };
            if (c.a <= 0)
            {
                continue;
            }
            ref var item = ref list.AddItem();
            item.Kind = DrawKind.Text;
            item.Payload = run;
            item.Color = c;
            item.Sort = context.Sort;
            item.Transform = layoutToScreen;
            item.Source0 = this;
            item.Sequence = list.ItemCount;
            item.Corner0 = Vector2.Transform(new Vector2(run.X, run.Y + run.Height), layoutToScreen);
            item.Corner1 = Vector2.Transform(new Vector2(run.X, run.Y), layoutToScreen);
            item.Corner2 = Vector2.Transform(new Vector2(run.X + run.Width, run.Y), layoutToScreen);
            item.Corner3 = Vector2.Transform(new Vector2(run.X + run.Width, run.Y + run.Height), layoutToScreen);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            dirty = true;
        }
    }

    private IFont ResolveFont() => fontValue ?? UISystem.For(EngineRuntime.Current).DefaultFont;

    private void EnsureLayout()
    {
        var size = transform is RectTransform rt ? rt.rect.size : Vector2.Zero;
        var f = ResolveFont();
        if (!dirty && size == laidOutSize && ReferenceEquals(f, laidOutFont))
        {
            return;
        }
        laidOutSize = size;
        laidOutFont = f;
        dirty = false;
        bool wrap = horizontalValue == HorizontalWrapMode.Wrap;
        fitScale = 1f;
        Parse();
        var (width, height) = BreakLines(size.X, wrap);
        if (minFontSizeValue > 0f && minFontSizeValue < fontSizeValue && size.X > 0f && size.Y > 0f && !Fits(width, height, size))
        {
            Shrink(size, wrap, width, height);
        }
        BuildRuns(size);
    }

    private static bool Fits(float width, float height, Vector2 size) => width <= size.X + 0.001f && height <= size.Y + 0.001f;

    /// <summary>
    /// Lays the text out at the largest scale (down to <see cref="minFontSize"/>) at which it fits. On one line its
    /// width and height follow the size in proportion, so the scale is worked out at once; wrapped text is laid out
    /// again at the scales of a search of halves.
    /// </summary>
    private void Shrink(Vector2 size, bool wrap, float width, float height)
    {
        float lowest = minFontSizeValue / fontSizeValue;
        if (!wrap)
        {
            float scale = Math.Min(width > 0f ? size.X / width : 1f, height > 0f ? size.Y / height : 1f);
            fitScale = Math.Clamp(scale, lowest, 1f);
            Parse();
            BreakLines(size.X, false);
            return;
        }
        float low = lowest, high = 1f;
        for (int i = 0; i < 8; i++)
        {
            fitScale = (low + high) / 2f;
            Parse();
            var (w, h) = BreakLines(size.X, true);
            if (Fits(w, h, size))
            {
                low = fitScale;
            }
            else
            {
                high = fitScale;
            }
        }
        fitScale = low;
        Parse();
        BreakLines(size.X, true);
    }

    // ----- parsing -----

    private struct Style
    {
        public Color color;
        public bool explicitColor;
        public float size;
        public bool bold;
        public int link;
    }

    private void Parse()
    {
        plain.Clear();
        charStyle.Clear();
        styles.Clear();
        linkIds.Clear();
        var font = ResolveFont();
        var baseStyle = new Style { color = color, size = fontSizeValue * fitScale, bold = styleValue == FontStyle.Bold, link = -1 };
        styles.Add(baseStyle);
        ReadOnlySpan<char> s = TextSpan;
        // Stacks of open tags: each entry is the style index in force before the tag.
        Span<int> colorStack = stackalloc int[16];
        Span<int> sizeStack = stackalloc int[16];
        Span<int> boldStack = stackalloc int[16];
        Span<int> linkStack = stackalloc int[16];
        int nc = 0, ns = 0, nb = 0, nl = 0;
        var current = baseStyle;
        int currentIndex = 0;
        int i = 0;
        while (i < s.Length)
        {
            char ch = s[i];
            if (richValue && ch == '<')
            {
                int close = s[(i + 1)..].IndexOf('>');
                if (close >= 0)
                {
                    close += i + 1;
                    var tag = s.Slice(i + 1, close - i - 1);
                    if (TryApplyTag(tag, ref current, baseStyle, ref nc, ref ns, ref nb, ref nl, colorStack, sizeStack, boldStack, linkStack))
                    {
                        styles.Add(current);
                        currentIndex = styles.Count - 1;
                        i = close + 1;
                        continue;
                    }
                }
            }
            if (ch == '\r' || IsInvisible(ch))
            {
                i++;
                continue;
            }
            plain.Append(ch);
            charStyle.Add(currentIndex);
            i++;
        }
        // Advances per UTF-16 unit: a surrogate pair's advance sits on its first unit.
        advances.Clear();
        for (int k = 0; k < plain.Length; k++)
        {
            char c = plain[k];
            var st = styles[charStyle[k]];
            if (char.IsHighSurrogate(c) && k + 1 < plain.Length && char.IsLowSurrogate(plain[k + 1]))
            {
                advances.Add(font.GetAdvance(new Rune(c, plain[k + 1]), st.size, st.bold));
                advances.Add(0);
                k++;
            }
            else if (char.IsSurrogate(c))
            {
                // A lone surrogate is laid out and drawn as U+FFFD, so that what is drawn is what was measured.
                plain[k] = (char)Rune.ReplacementChar.Value;
                advances.Add(font.GetAdvance(Rune.ReplacementChar, st.size, st.bold));
            }
            else if (c == '\n')
            {
                advances.Add(0);
            }
            else if (c == '\t')
            {
                // A tab is a gap of four spaces; it is not drawn (fonts give it no advance of their own).
                advances.Add(TabSpaces * font.GetAdvance(new Rune(' '), st.size, st.bold));
            }
            else
            {
                advances.Add(font.GetAdvance(Rune.IsValid(c) ? new Rune(c) : Rune.ReplacementChar, st.size, st.bold));
            }
        }
    }

    private bool TryApplyTag(ReadOnlySpan<char> tag, ref Style current, in Style baseStyle, ref int nc, ref int ns, ref int nb, ref int nl,
        Span<int> colorStack, Span<int> sizeStack, Span<int> boldStack, Span<int> linkStack)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            Push(boldStack, ref nb, current.bold ? 1 : 0);
            current.bold = true;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            current.bold = nb > 0 ? Pop(boldStack, ref nb) == 1 : baseStyle.bold;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            int prev = nc > 0 ? Pop(colorStack, ref nc) : 0;
            current.color = styles[prev].color;
            current.explicitColor = styles[prev].explicitColor;
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            int prev = ns > 0 ? Pop(sizeStack, ref ns) : 0;
            current.size = styles[prev].size;
            return true;
        }
        if (tag.Equals("/link", StringComparison.OrdinalIgnoreCase))
        {
            int prev = nl > 0 ? Pop(linkStack, ref nl) : 0;
            current.link = styles[prev].link;
            return true;
        }
        if (TryValue(tag, "color", out var value))
        {
            if (!TryParseColor(value, out var c))
            {
                return false;
            }
            Push(colorStack, ref nc, styles.Count - 1);
            current.color = c;
            current.explicitColor = true;
            return true;
        }
        if (TryValue(tag, "size", out value))
        {
            bool percent = value.EndsWith("%");
            var number = percent ? value[..^1] : value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size < 0)
            {
                return false;
            }
            Push(sizeStack, ref ns, styles.Count - 1);
            current.size = percent ? baseStyle.size * size / 100f : size * fitScale;
            return true;
        }
        if (TryValue(tag, "link", out value))
        {
            Push(linkStack, ref nl, styles.Count - 1);
            linkIds.Add(value.ToString());
            current.link = linkIds.Count - 1;
            return true;
        }
        return false;
    }

    private static void Push(Span<int> stack, ref int n, int value)
    {
        if (n < stack.Length)
        {
            stack[n] = value;
        }
        n++;
    }

    private static int Pop(Span<int> stack, ref int n)
    {
        n--;
        return n < stack.Length ? stack[n] : stack[^1];
    }

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=')
        {
            return false;
        }
        var v = tag[(name.Length + 1)..].Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
        {
            v = v[1..^1];
        }
        value = v;
        return true;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            return Color.TryParseHtml(value.ToString(), out color);
        }
        color = value.ToString().ToLowerInvariant() switch
        {
            "white" => Color.white,
            "black" => Color.black,
            "red" => Color.red,
            "green" => Color.green,
            "blue" => Color.blue,
            "yellow" => new Color(1, 0.92f, 0.016f),
            "cyan" => new Color(0, 1, 1),
            "magenta" => new Color(1, 0, 1),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "orange" => new Color(1, 0.65f, 0),
            "purple" => new Color(0.5f, 0, 0.5f),
            _ => default,
        };
        return color != default;
    }

    // ----- line breaking -----

    private struct Line
    {
        public int start;
        public int end;      // exclusive, trailing spaces dropped
        public float width;
        public float height;
        public float ascent;
        public float top;
    }

    /// <summary>
    /// Format characters (joiners, direction marks, the byte-order mark, soft hyphens) and variation selectors: they shape
    /// or direct the characters around them and have no shape of their own, so they are neither measured nor drawn (the
    /// fonts would draw them as the missing-character box).
    /// </summary>
    private static bool IsInvisible(char c) =>
        c is >= '\uFE00' and <= '\uFE0F' || (c > '\u00AC' && char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format);

    private static bool IsSpace(char c) => c is ' ' or '\t' or '\u3000';

    /// <summary>Width of a tab in spaces.</summary>
    private const int TabSpaces = 4;

    private bool CanBreakBefore(int k)
    {
        if (k <= 0)
        {
            return false;
        }
        char prev = plain[k - 1], c = plain[k];
        if (char.IsLowSurrogate(c))
        {
            return false;
        }
        return IsSpace(prev) || FixedAdvanceFont.IsWide(c) || FixedAdvanceFont.IsWide(prev);
    }

    /// <summary>Breaks the parsed text into lines no wider than <paramref name="maxWidth"/> (when wrapping); returns the widest line and the total height.</summary>
    private (float width, float height) BreakLines(float maxWidth, bool wrap)
    {
        lines.Clear();
        var font = ResolveFont();
        int n = plain.Length;
        int start = 0;
        float widest = 0, top = 0;
        bool limit = wrap && maxWidth > 0 && float.IsFinite(maxWidth);
        while (true)
        {
            // Find the end of this line.
            int k = start;
            float x = 0;
            int lastBreak = -1;
            int end;
            int next;
            while (true)
            {
                if (k >= n)
                {
                    end = n;
                    next = -1;
                    break;
                }
                char c = plain[k];
                if (c == '\n')
                {
                    end = k;
                    next = k + 1;
                    break;
                }
                if (k > start && CanBreakBefore(k))
                {
                    lastBreak = k;
                }
                float adv = advances[k];
                if (limit && k > start && x + adv > maxWidth + 0.001f && !IsSpace(c))
                {
                    if (lastBreak > start)
                    {
                        end = lastBreak;
                        next = lastBreak;
                    }
                    else
                    {
                        end = k;
                        next = k;
                    }
                    break;
                }
                x += adv;
                k++;
                if (k < n && char.IsLowSurrogate(plain[k]))
                {
                    k++;
                }
            }
            int trimmed = end;
            while (trimmed > start && IsSpace(plain[trimmed - 1]))
            {
                trimmed--;
            }
            float w = 0, height = 0, ascent = 0;
            for (int j = start; j < trimmed; j++)
            {
                w += advances[j];
            }
            int styleFrom = start < n ? start : Math.Max(0, n - 1);
            int styleTo = Math.Max(trimmed, Math.Min(styleFrom + 1, n));
            if (n == 0)
            {
                height = font.GetLineHeight(fontSizeValue * fitScale);
                ascent = font.GetAscent(fontSizeValue * fitScale);
            }
            for (int j = styleFrom; j < styleTo && j < n; j++)
            {
                float size = styles[charStyle[j]].size;
                height = MathF.Max(height, font.GetLineHeight(size));
                ascent = MathF.Max(ascent, font.GetAscent(size));
            }
            if (height == 0)
            {
                height = font.GetLineHeight(fontSizeValue * fitScale);
                ascent = font.GetAscent(fontSizeValue * fitScale);
            }
            height *= lineSpacingValue;
            lines.Add(new Line { start = start, end = trimmed, width = w, height = height, ascent = ascent, top = top });
            top += height;
            widest = MathF.Max(widest, w);
            if (next < 0)
            {
                break;
            }
            // A wrapped line's next line starts after the spaces it broke at.
            start = next;
            if (plain.Length > 0 && next > 0 && next <= n && plain[next - 1] != '\n')
            {
                while (start < n && IsSpace(plain[start]))
                {
                    start++;
                }
            }
        }
        return (widest, top);
    }

    // ----- runs -----

    private void BuildRuns(Vector2 size)
    {
        var font = ResolveFont();
        runCount = 0;
        float total = lines.Count > 0 ? lines[^1].top + lines[^1].height : 0;
        int shown = lines.Count;
        if (verticalValue == VerticalWrapMode.Truncate)
        {
            shown = 0;
            while (shown < lines.Count && lines[shown].top + lines[shown].height <= size.Y + 0.001f)
            {
                shown++;
            }
            total = shown > 0 ? lines[shown - 1].top + lines[shown - 1].height : 0;
        }
        int column = (int)alignmentValue % 3, row = (int)alignmentValue / 3;
        float blockY = row == 0 ? 0 : row == 1 ? (size.Y - total) / 2 : size.Y - total;
        for (int li = 0; li < shown; li++)
        {
            var line = lines[li];
            float x = column == 0 ? 0 : column == 1 ? (size.X - line.width) / 2 : size.X - line.width;
            float lineTop = blockY + line.top;
            int j = line.start;
            while (j < line.end)
            {
                int style = charStyle[j];
                int k = j;
                float w = 0;
                if (plain[j] == '\t')
                {
                    x += advances[j];
                    j++;
                    continue;
                }
                while (k < line.end && charStyle[k] == style && plain[k] != '\t')
                {
                    w += advances[k];
                    k++;
                }
                var st = styles[style];
                var run = NextRun();
                SetRunText(run, j, k - j);
                run.Font = font;
                run.FontSize = st.size;
                run.Bold = st.bold;
                run.X = x;
                run.Y = lineTop + (line.ascent - font.GetAscent(st.size));
                run.Width = w;
                run.Height = font.GetLineHeight(st.size);
                run.Color = st.color;
                run.explicitColor = st.explicitColor;
                run.LinkIndex = st.link;
                run.Line = li;
                run.lineTop = lineTop;
                run.lineHeight = line.height;
                x += w;
                j = k;
            }
        }
    }

    private TextRun NextRun()
    {
        if (runCount == runs.Count)
        {
            runs.Add(new TextRun());
        }
        return runs[runCount++];
    }

    private void SetRunText(TextRun run, int start, int length)
    {
        if (scratch.Length < length)
        {
            scratch = new char[Math.Max(length, scratch.Length * 2)];
        }
        plain.CopyTo(start, scratch, 0, length);
        run.SetChars(scratch.AsSpan(0, length));
    }
}
