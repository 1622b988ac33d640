using System.Globalization;
using System.Runtime.CompilerServices;
using Framebeat.Engine;

namespace UtilityCode;

/// <summary>
/// The language the game speaks: the screens ask it for every visible text by key (<see cref="Get"/>,
/// <see cref="Format(string, object?)"/>), and it answers from the table of the current language. One per engine
/// (<see cref="Instance"/> is the current engine's), so a switch reaches every screen of the run and <see cref="Changed"/>
/// tells the texts already shown, in the same frame.
/// </summary>
/// <remarks>
/// The tables are the JSON files of <c>assets/Lang/</c>, one per language, named by its code. <see cref="Source"/>,
/// the language the game was written in, is the fallback of a key another table lacks.
/// </remarks>
public sealed class Language
{
    /// <summary>The language the game's texts were written in; a key missing from another table shows its text.</summary>
    public const string Source = "zh";

    /// <summary>The language of a system whose locale asks for none of the tables' languages.</summary>
    public const string Default = "en";

    /// <summary>The folder of the tables under the packaged resources.</summary>
    public const string Folder = "Lang";

    private static readonly ConditionalWeakTable<EngineRuntime, Language> Languages = new();
    private static readonly Lock PackagedGate = new();
    private static IReadOnlyList<TextTable>? packaged;

    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private IReadOnlyList<TextTable> tables;
    private TextTable? source;

    private Language(IReadOnlyList<TextTable> tables)
    {
        this.tables = tables;
        source = Find(Source);
        Table = Fallback();
    }

    /// <summary>The language of the current engine.</summary>
    public static Language Instance => For(EngineRuntime.Current);

    /// <summary>The language of <paramref name="runtime"/>, made on first use: the source language until one is set.</summary>
    public static Language For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Languages.GetValue(runtime, static _ => new Language(Packaged));
    }

    /// <summary>The packaged tables, read once; a table that cannot be read is left out with an error in the log.</summary>
    public static IReadOnlyList<TextTable> Packaged
    {
        get
        {
            lock (PackagedGate)
            {
                return packaged ??= ReadTables(Path.Combine(Application.dataPath, Folder));
            }
        }
    }

    /// <summary>Every table of <paramref name="folder"/> (its *.json files), the source language first, then by code.</summary>
    public static IReadOnlyList<TextTable> ReadTables(string folder)
    {
        var read = new List<TextTable>();
        if (!Directory.Exists(folder))
        {
            Debug.LogError($"language: the folder of the text tables {folder} is missing; the screens show their keys");
            return read;
        }
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                read.Add(TextTable.Read(file));
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"language: the text table {file} cannot be read ({e.Message}); that language is left out");
            }
        }
        return [.. read.OrderBy(t => t.Code == Source ? 0 : 1).ThenBy(t => t.Code, StringComparer.Ordinal)];
    }

    /// <summary>The tables this language chooses from, the source language first.</summary>
    public IReadOnlyList<TextTable> Tables => tables;

    /// <summary>The current language's table.</summary>
    public TextTable Table { get; private set; }

    /// <summary>The current language's code.</summary>
    public string Code => Table.Code;

    /// <summary>The player chose the language in this run (on a screen or with --lang); a stored choice does not replace it.</summary>
    public bool ChosenThisRun { get; private set; }

    /// <summary>Raised after the language changed, in the same frame; the screens set their texts again.</summary>
    public event Action Changed = static () => { };

    /// <summary>Replaces the tables (tests and tools); the current language is kept where the new tables have it.</summary>
    public void UseTables(IReadOnlyList<TextTable> newTables)
    {
        ArgumentNullException.ThrowIfNull(newTables);
        var code = Code;
        tables = newTables;
        source = Find(Source);
        reportedMissing.Clear();
        Table = Find(code) ?? Fallback();
        Changed();
    }

    /// <summary>Whether a table of <paramref name="code"/> exists.</summary>
    public bool Has(string? code) => code is not null && Find(code) is not null;

    /// <summary>Switches to <paramref name="code"/>; false (and nothing changes) when no table has it.</summary>
    public bool Set(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (Find(code) is not { } table) return false;
        if (ReferenceEquals(table, Table)) return true;
        Table = table;
        Debug.Log($"language: {table.Code}");
        Changed();
        return true;
    }

    /// <summary>The player's own choice: switches to <paramref name="code"/> and marks it chosen in this run.</summary>
    public bool Choose(string code)
    {
        if (!Set(code)) return false;
        ChosenThisRun = true;
        return true;
    }

    /// <summary>
    /// Brings a loaded archive's stored language and the run's together: a language chosen in this run is stored; else
    /// the stored one, when a table has it, becomes the language; else the current one is stored. True when the stored
    /// language was changed because of a choice of this run (the archive should be written).
    /// </summary>
    public bool TakeStored(Data.ArchiveData.Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (ChosenThisRun)
        {
            var changed = settings.language != Code;
            settings.language = Code;
            return changed;
        }
        if (settings.language is { Length: > 0 } stored && !Set(stored))
        {
            Debug.LogWarning($"language: the stored language \"{stored}\" has no text table; {Code} is used");
        }
        settings.language = Code;
        return false;
    }

    /// <summary>The text of <paramref name="key"/> in the current language (the source language's when this one lacks it; the key itself when no table has it).</summary>
    public string Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Table.TryGet(key, out var text)) return text;
        if (reportedMissing.Add(key))
            Debug.LogError($"language: no text for \"{key}\" in {Code}" + (source is not null && source.TryGet(key, out _) ? $"; the {Source} text is shown" : ""));
        return source is not null && source.TryGet(key, out text) ? text : key;
    }

    /// <summary>Whether some table has <paramref name="key"/>.</summary>
    public bool Knows(string key) => tables.Any(t => t.TryGet(key, out _));

    /// <summary>The format text of <paramref name="key"/> with its arguments, formatted as numbers are everywhere in the game (invariant).</summary>
    public string Format(string key, object? arg0) => string.Format(CultureInfo.InvariantCulture, Get(key), arg0);

    public string Format(string key, object? arg0, object? arg1) => string.Format(CultureInfo.InvariantCulture, Get(key), arg0, arg1);

    public string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>
    /// The language of the system's locale: the first of LANGUAGE (its first entry), LC_ALL, LC_MESSAGES and LANG that is
    /// set decides, else the user interface culture; Chinese (zh, zh_CN, zh_TW.UTF-8, …) gives "zh", anything else
    /// (C, POSIX, en_US, fr_FR, …) gives <see cref="Default"/>.
    /// </summary>
    public static string FromLocale(Func<string, string?> environment, string? uiCulture)
    {
        ArgumentNullException.ThrowIfNull(environment);
        foreach (var name in (ReadOnlySpan<string>)["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            var first = value.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (first is null) continue;
            return LanguageOf(first);
        }
        return uiCulture is { Length: > 0 } ? LanguageOf(uiCulture) : Default;
    }

    /// <summary>The language the run starts in: <paramref name="given"/> (--lang) when a table has it, else the system's locale.</summary>
    public void Start(string? given)
    {
        if (given is not null && Choose(given)) return;
        if (!Set(FromLocale(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture.Name)))
            Set(Default);
    }

    private static string LanguageOf(string locale) =>
        locale.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? "zh" : Default;

    /// <summary>The source language's table, else the first there is, else an empty one (every key then shows as itself).</summary>
    private TextTable Fallback() => source ?? (tables.Count > 0 ? tables[0] : TextTable.Parse(Source, "{}"));

    private TextTable? Find(string code)
    {
        foreach (var table in tables)
        {
            if (string.Equals(table.Code, code, StringComparison.Ordinal)) return table;
        }
        return null;
    }
}
