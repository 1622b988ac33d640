/*
 * Times the steps of saving and loading an archive one by one, on ArchiveData records. Setup
 * prepares the input of each step as a chain, from records to document to archive text, so every
 * benchmark starts from a ready field and none needs another to have run. Write puts its file in a
 * temporary folder that Setup creates and Cleanup deletes.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Manager;
using UtilityCode;

namespace Framebeat.Benchmarks;

/// <summary>
/// The archive's save and load path on real records: 500 charts with all five difficulty slots filled.
/// Snapshot = the document written on the main thread before a save hands off; Encode/Decode = the codec on a
/// worker; Write = the atomic replacement of the file (temporary file, flush to disk, rename); Read = the
/// document read back into records on the main thread after a load.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ArchiveSaveBenchmarks
{
    private Sorvane codec = null!;
    private ArchiveData archive = null!;
    private string document = null!;
    private string archiveText = null!;
    private string folder = null!;

    [Params(500)]
    public int Charts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var aes = Aes.Instance;
        var aesKey = aes.NewKey();
        var pair = Ecc.Instance();
        // Both halves of the pair are encrypted under the same key that the codec receives last,
        // so the three arguments must come from one setup.
        codec = new Sorvane(aes.EncryptWithKey(pair.PublicKey2Str(), aesKey, null), aes.EncryptWithKey(pair.PrivateKey2Str(), aesKey, null), aesKey);
        archive = Build(Charts);
        // The order matters from here: the document is written from the records, and the archive
        // text is encoded from the document.
        document = ArchiveManager.ToDocument(archive);
        archiveText = codec.Encode(document);
        // The GUID gives each setup its own folder. BenchmarkDotNet runs the setup for each
        // benchmark, so the folder is made and removed even for those that write nothing.
        folder = Path.Combine(Path.GetTempPath(), "framebeat-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Console.WriteLine($"// document: {Encoding.UTF8.GetByteCount(document):N0} UTF-8 bytes, archive text: {archiveText.Length:N0} characters");
    }

    /// <summary>
    /// Must be recursive, since Write leaves archive.sav behind and a plain delete throws on a
    /// folder that is not empty.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public string Snapshot() => ArchiveManager.ToDocument(archive);

    [Benchmark]
    public string Encode() => codec.Encode(document);

    [Benchmark]
    public string Decode() => codec.Decode(archiveText);

    /// <summary>
    /// The path is the same on every call, so after the first one the measured work is replacing an
    /// existing file.
    /// </summary>
    [Benchmark]
    public void Write() => ArchiveFile.WriteAllTextAtomic(Path.Combine(folder, "archive.sav"), archiveText);

    [Benchmark]
    public ArchiveData? Read() => ArchiveManager.FromDocument(document);

    /// <summary>
    /// Fills every slot of every chart with new objects whose values follow from the indexes alone,
    /// so equal counts give equal archives.
    /// </summary>
    private static ArchiveData Build(int charts)
    {
        var data = new ArchiveData { archiveVersion = 1, polt = new Polt(), settings = new Settings { musicVolume = 0.8f, hasOther = true }, musicPack = [] };
        for (var i = 0; i < charts; i++)
        {
            // The slot count comes from ArchiveData, and the slot index doubles as the Hard value
            // of its metadata, so the two stay in step.
            var slots = new MusicInfo[ArchiveData.SlotCount];
            for (var hard = 0; hard < slots.Length; hard++)
            {
                // With i = 7 and hard = 2 the level is 6 + 4 + 1 = 11. The six true counts add up
                // to trueNoteCount, 800 + i.
                var meta = new MetaData
                {
                    musicName = $"曲名 Song {i:D3}",
                    musicWriter = $"作曲者 Composer {i % 37}",
                    musicBpmText = "128-192",
                    artWriter = $"Illustrator {i % 23}",
                    description = "A song description of a few words, shown on the selection screen.",
                    chartWriter = $"Charter {i % 11}",
                    chartLevel = (hard * 3 + 4 + (i % 3)).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    hard = (Hard)hard,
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
                };
                // Judgements add up to the counts per kind: for i = 10 the points are 24 perfect,
                // 1 good and 1 miss, which is pointCount 26. Early and late parts add up too, as
                // in tapBad 3 = 1 + 2. Members left out keep their defaults.
                var grade = new Grade
                {
                    tapCount = 400, holdCount = 100, dragCount = 200, flickCount = 80, fullFlickCount = 4, pointCount = 16 + i,
                    tapPerfect = 380, holdPerfect = 95, dragPerfect = 199, flickPerfect = 80, fullFlickPerfect = 4, pointPerfect = 14 + i,
                    tapGood = 15, holdGood = 4, pointGood = 1, tapEarlyGood = 9, holdEarlyGood = 2, pointEarlyGood = 1,
                    tapLateGood = 6, holdLateGood = 2, tapBad = 3, tapEarlyBad = 1, tapLateBad = 2,
                    tapMiss = 2, holdMiss = 1, dragMiss = 1, pointMiss = 1, combo = 312 + hard, maxCombo = 512 + i,
                };
                slots[hard] = new MusicInfo { metaData = meta, grade = grade };
            }

            // The ID joins the same song and composer texts that the slots' metadata holds, so
            // change them together.
            data.musicPack.Add(new MusicPack { chartID = $"曲名 Song {i:D3}-作曲者 Composer {i % 37}", musicInfos = slots });
        }

        return data;
    }
}
