using Data.Enumerate;
using Framebeat.Game.Tests.Archive;

namespace Framebeat.Game.Tests.Language;

/// <summary>The language kept with the settings across runs.</summary>
[Collection(ArchiveCollection.Name)]
public sealed class StoredLanguageTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AChoiceMadeBeforeTheArchiveIsReadIsWrittenAndTheNextRunStartsInIt()
    {
        using (var first = new ArchiveScene(folder.Path))
        {
            // The privacy panel's switch, before the player has agreed and the archive is read.
            Assert.True(UtilityCode.Language.For(first.Host.Runtime).Choose("en"));
            first.Agree();
            first.Wait(first.Manager.LastSave);
            Assert.Equal("en", first.Manager.archiveData.settings.language);
        }
        Assert.Equal("en", Plays.ReadArchive(folder.Archive).settings.language);

        using var second = ArchiveScene.Started(folder.Path);
        Assert.Equal("en", UtilityCode.Language.For(second.Host.Runtime).Code);
    }

    [Fact]
    public void AnArchiveWithoutALanguageKeepsItsPlaysAndTakesTheRunsLanguage()
    {
        using (var first = ArchiveScene.Started(folder.Path))
        {
            first.SaveAndWait(Plays.Taps(70), Plays.Chart("曲", "作者", Hard.Reason));
        }
        // An archive written before the language was stored.
        var document = Plays.ReadDocument(folder.Archive).Replace(",\"language\":\"zh\"", "", StringComparison.Ordinal);
        Assert.DoesNotContain("\"language\"", document, StringComparison.Ordinal);
        File.WriteAllText(folder.Archive, Codec.TestKeys.Codec.Encode(document));

        using var second = ArchiveScene.Started(folder.Path);
        Assert.True(second.Manager.isLoaded);
        Assert.Equal(70, second.Manager.archiveData.musicPack.Single().musicInfos[2].grade!.tapPerfect);
        Assert.Equal(UtilityCode.Language.For(second.Host.Runtime).Code, second.Manager.archiveData.settings.language);
    }
}
