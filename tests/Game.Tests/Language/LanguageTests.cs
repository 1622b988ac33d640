using Data.ArchiveData;
using Framebeat.Engine;
using UtilityCode;

namespace Framebeat.Game.Tests.Language;

public sealed class LanguageTests
{
    private static readonly TextTable Chinese = TextTable.Parse("zh", """{ "language.name": "中文", "a.ok": "好的", "a.count": "{0} 个", "a.only": "只有中文" }""");
    private static readonly TextTable English = TextTable.Parse("en", """{ "language.name": "English", "a.ok": "OK", "a.count": "{0} of them" }""");

    private static UtilityCode.Language Fresh(EngineRuntime runtime)
    {
        var language = UtilityCode.Language.For(runtime);
        language.UseTables([Chinese, English]);
        return language;
    }

    [Theory]
    [InlineData("zh_CN:en", "en_US.UTF-8", null, "en_US.UTF-8", "zh")]   // LANGUAGE comes first, its first entry decides
    [InlineData("en:zh_CN", null, null, "zh_CN.UTF-8", "en")]
    [InlineData("", "zh_TW.UTF-8", "en_US", "en_US", "zh")]              // an empty LANGUAGE is not set
    [InlineData(null, "", "en_GB.UTF-8", "zh_CN.UTF-8", "en")]           // LC_MESSAGES before LANG
    [InlineData(null, null, null, "zh_HK.Big5", "zh")]
    [InlineData(null, null, null, "ZH", "zh")]
    [InlineData(null, null, null, "C.UTF-8", "en")]
    [InlineData(null, null, null, "POSIX", "en")]
    [InlineData(null, null, null, "fr_FR.UTF-8", "en")]
    [InlineData(null, null, null, null, "en")]                           // nothing set, no culture: English
    public void TheSystemsLocaleDecidesTheFirstLanguage(string? language, string? all, string? messages, string? lang, string expected)
    {
        var environment = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, UtilityCode.Language.FromLocale(name => environment[name], null));
    }

    [Theory]
    [InlineData("zh-CN", "zh")]
    [InlineData("de-DE", "en")]
    public void WithoutLocaleVariablesTheUserInterfaceCultureDecides(string culture, string expected)
    {
        Assert.Equal(expected, UtilityCode.Language.FromLocale(_ => null, culture));
    }

    [Fact]
    public void ASwitchChangesEveryTextAtOnceAndTellsTheScreens()
    {
        using var runtime = new EngineRuntime(new ManualClock());
        var language = Fresh(runtime);
        var told = 0;
        language.Changed += () => told++;

        Assert.Equal(("zh", "好的", "3 个"), (language.Code, language.Get("a.ok"), language.Format("a.count", 3)));
        Assert.True(language.Set("en"));
        Assert.Equal(("en", "OK", "3 of them"), (language.Code, language.Get("a.ok"), language.Format("a.count", 3)));
        Assert.Equal(1, told);

        // The same language again tells nobody; a language without a table changes nothing.
        Assert.True(language.Set("en"));
        Assert.False(language.Set("fr"));
        Assert.Equal(("en", 1), (language.Code, told));
        Assert.False(language.ChosenThisRun);
    }

    [Fact]
    public void AMissingTextShowsTheSourceLanguagesAndIsReportedOnce()
    {
        using var runtime = new EngineRuntime(new ManualClock());
        var language = Fresh(runtime);
        language.Set("en");
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
        Debug.LogMessageReceived += OnLog;
        try
        {
            Assert.Equal("只有中文", language.Get("a.only"));
            Assert.Equal("只有中文", language.Get("a.only"));
            Assert.Equal("no.such.key", language.Get("no.such.key"));
        }
        finally
        {
            Debug.LogMessageReceived -= OnLog;
        }
        Assert.Equal(1, errors.Count(e => e.Contains("\"a.only\" in en", StringComparison.Ordinal)));
        Assert.Equal(1, errors.Count(e => e.Contains("\"no.such.key\"", StringComparison.Ordinal)));
    }

    /// <summary>The stored language and the run's meet when the archive has been read.</summary>
    [Theory]
    [InlineData(null, "", "zh", "zh", false)]      // nothing stored: the locale's language is stored
    [InlineData(null, "en", "en", "en", false)]    // the stored choice wins over the locale
    [InlineData(null, "fr", "zh", "zh", false)]    // a stored language without a table: the locale's, stored over it
    [InlineData("en", "zh", "en", "en", true)]     // chosen before the archive was read: stored, and written
    [InlineData("en", "en", "en", "en", false)]
    public void TheStoredLanguageAndTheRunsChoiceMeetAtLoad(string? chosen, string stored, string expectedCode, string expectedStored, bool save)
    {
        using var runtime = new EngineRuntime(new ManualClock());
        var language = Fresh(runtime);
        if (chosen is not null) Assert.True(language.Choose(chosen));
        var settings = new Settings { language = stored };

        Assert.Equal(save, language.TakeStored(settings));
        Assert.Equal((expectedCode, expectedStored), (language.Code, settings.language));
    }

    [Theory]
    [InlineData("[]", "not one JSON object")]
    [InlineData("""{ "a": "x", "a": "y" }""", "\"a\" is there twice")]
    [InlineData("""{ "a": 3 }""", "the value of \"a\" is not a text")]
    [InlineData("""{ "a": { "b": "c" } }""", "the value of \"a\" is not a text")]
    [InlineData("""{ "a": "x", """, "")]
    public void ABrokenTableIsRefusedWithItsFault(string json, string fault)
    {
        var e = Assert.Throws<FormatException>(() => TextTable.Parse("xx", json));
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABrokenTableIsLeftOutAndTheOthersStay()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "en.json"), """{ "language.name": "English" """);
        File.WriteAllText(Path.Combine(folder.Path, "zh.json"), """{ "language.name": "中文" }""");
        File.WriteAllText(Path.Combine(folder.Path, "de.json"), """{ "language.name": "Deutsch" }""");

        var tables = UtilityCode.Language.ReadTables(folder.Path);

        Assert.Equal(["zh", "de"], tables.Select(t => t.Code));
        Assert.Equal("中文", tables[0].Name);
    }
}
