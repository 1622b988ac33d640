/*
 * Measures the time and allocations of a Sorvane encoding and decoding one large JSON document.
 * Setup builds the codec, gets the document from ArchiveDocument.Build and encodes it once, so
 * that Decode has a text to read. The two benchmarks share these fields and never reassign them,
 * so neither depends on the other having run. The document comes from anonymous types rather than
 * the game's record classes, so a change to those classes does not reach it.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Newtonsoft.Json;
using UtilityCode;

namespace Framebeat.Benchmarks;

/// <summary>
/// Encoding and decoding of a full archive: 500 charts with all five difficulty slots stored,
/// each slot holding a chart metadata copy and a score record.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ArchiveCodecBenchmarks
{
    private Sorvane codec = null!;
    private string document = null!;
    private string archive = null!;

    [Params(500)]
    public int Charts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The key that encrypts both halves of the pair is also the codec's third argument, so the
        // three values belong together and must be replaced together.
        var aes = Aes.Instance;
        var aesKey = aes.NewKey();
        var pair = Ecc.Instance();
        codec = new Sorvane(
            aes.EncryptWithKey(pair.PublicKey2Str(), aesKey, null),
            aes.EncryptWithKey(pair.PrivateKey2Str(), aesKey, null),
            aesKey);
        document = ArchiveDocument.Build(Charts);
        // Encoded here, outside the measured methods, so Decode's figures contain no encoding
        // work.
        archive = codec.Encode(document);
        // The byte count is larger than document.Length, because each CJK character in the names
        // is one char but three bytes in UTF-8.
        Console.WriteLine($"// document: {Encoding.UTF8.GetByteCount(document):N0} UTF-8 bytes, archive text: {archive.Length:N0} characters");
    }

    /// <summary>
    /// Returning the text lets BenchmarkDotNet consume it, which keeps the JIT from removing the
    /// call as unused work.
    /// </summary>
    [Benchmark]
    public string Encode() => codec.Encode(document);

    [Benchmark]
    public string Decode() => codec.Decode(archive);
}

/// <summary>A representative archive document, in the layout and key order the archive writer produces.</summary>
internal static class ArchiveDocument
{
    /// <summary>
    /// Values depend only on the chart and slot indexes, with no randomness, so equal counts give
    /// equal documents and runs stay comparable.
    /// </summary>
    public static string Build(int charts)
    {
        // The index keeps each chartID distinct while composers repeat every 37 charts: i = 40
        // gives "Song 040" and "Composer 3". With 500 charts the five slots make 2500 pairs of
        // metadata and grade.
        var musicPack = Enumerable.Range(0, charts).Select(i => new
        {
            chartID = $"曲名 Song {i:D3}-作曲者 Composer {i % 37}",
            musicInfos = Enumerable.Range(0, 5).Select(hard => new { metaData = MetaData(i, hard), grade = Grade(i, hard) }).ToArray(),
        }).ToArray();

        // Json.NET writes the member names as keys in declaration order, so renaming or moving a
        // member here changes the document.
        var archive = new
        {
            archiveVersion = 1,
            polt = new { },
            settings = new
            {
                APFC = false,
                hasOther = true,
                backgroundLuminance = 0.6f,
                Effect = true,
                enableHitSound = true,
                hitSoundMode = 0,
                musicVolume = 0.8f,
                hitSoundVolume = 0.7f,
                noteSize = 1.0f,
                offset = -0.035f,
                purePerfect = false,
                strandardHitSoundOffset = 0.0f,
                uiSoundVolume = 0.5f,
            },
            musicPack,
        };
        return JsonConvert.SerializeObject(archive);
    }

    /// <summary>
    /// The level runs from 4 to 18: hard = 4 and i = 5 give 12 + 4 + 2 = 18. The true counts add up
    /// to the note count, 400 + 100 + 200 + 80 + 4 + 16 + i = 800 + i, so a change to one needs the
    /// other changed too.
    /// </summary>
    private static object MetaData(int i, int hard) => new
    {
        musicName = $"曲名 Song {i:D3}",
        musicWriter = $"作曲者 Composer {i % 37}",
        musicBpmText = "128-192",
        artWriter = $"Illustrator {i % 23}",
        description = "A song description of a few words, shown on the selection screen.",
        chartWriter = $"Charter {i % 11}",
        chartLevel = (hard * 3 + 4 + (i % 3)).ToString(CultureInfo.InvariantCulture),
        hard,
        offset = 0.125f,
        musicLength = 123.456f + i,
        noteCount = 800 + i,
        trueNoteCount = 800 + i,
        trueTapCount = 400,
        trueHoldCount = 100,
        trueDragCount = 200,
        trueFlickCount = 80,
        trueFullFlickCount = 4,
        truePointCount = 16 + i,
        fakeNoteCount = 0,
        fakeTapCount = 0,
        fakeHoldCount = 0,
        fakeDragCount = 0,
        fakeFlickCount = 0,
        fakeFullFlickCount = 0,
        fakePointCount = 0,
    };

    /// <summary>
    /// The numbers agree with each other and with MetaData: taps are 380 + 15 + 3 + 2 = 400, and
    /// the totals 772 + i, 20, 3 and 5 add up to 800 + i. Some keys differ only in case, such as
    /// combo and Combo, and both are written.
    /// </summary>
    private static object Grade(int i, int hard) => new
    {
        tapPerfect = 380, holdPerfect = 95, dragPerfect = 199, flickPerfect = 80, fullFlickPerfect = 4, pointPerfect = 14 + i,
        tapGood = 15, holdGood = 4, pointGood = 1,
        tapEarlyGood = 9, holdEarlyGood = 2, pointEarlyGood = 1,
        tapLateGood = 6, holdLateGood = 2, pointLateGood = 0,
        tapBad = 3, tapEarlyBad = 1, tapLateBad = 2,
        pointBad = 0, pointEarlyBad = 0, pointLateBad = 0,
        tapMiss = 2, holdMiss = 1, dragMiss = 1, flickMiss = 0, fullFlickMiss = 0, pointMiss = 1,
        combo = 312 + hard, maxCombo = 512 + i,
        tapCount = 400, holdCount = 100, dragCount = 200, flickCount = 80, fullFlickCount = 4, pointCount = 16 + i,
        delta = 1234.5679f,
        Perfect = 772 + i, Good = 20, EarlyGood = 12, LateGood = 8, Bad = 3, EarlyBad = 1, LateBad = 2, Miss = 5,
        Combo = 312 + hard,
        JudgedTapCount = 400, JudgedHoldCount = 100, JudgedDragCount = 200, JudgedFlickCount = 80,
        JudgedFullFlickCount = 4, JudgedPointCount = 16 + i, NoteCount = 800 + i,
        Accuracy = 0.9876543f, Delta = 1234.5679f, Score = 987654.3f,
    };
}
