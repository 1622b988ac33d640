/*
 * Feeds many damaged archives through a full load and save and gathers what goes wrong. Document
 * builds a healthy archive once, and Break derives a damaged text from it for each case, by turns
 * for the encoded and the plain form. The test writes that text into a fresh folder, starts a
 * scene on it, saves one new play and checks the log, the backups and the new file. Problems are
 * collected as lines that name case and seed, so one run can report several of them.
 */
using System.Text;
using Data.ArchiveData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Game.Tests.Chart;
using Framebeat.Game.Tests.Codec;
using Manager;

namespace Framebeat.Game.Tests.Archive;

/// <summary>
/// Broken archive files, made with a fixed seed from a real archive: the encoded text with flipped, cut, added or
/// replaced characters, and (on a developer device, where the file is plain JSON) the document mutated as the chart
/// fuzz mutates charts. The load never throws: the archive is read (and then saves as always), or the load ends with
/// an error in the log, and the next save keeps the broken file byte for byte beside the new one.
/// FRAMEBEAT_FUZZ_CASES sets the number of broken files for a soak run (FRAMEBEAT_FUZZ_SEED the seed).
/// </summary>
[Collection(ArchiveCollection.Name)]
public sealed class ArchiveFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Even cases are encoded and odd ones plain, so 40 gives 20 of each.
    /// </summary>
    private const int DefaultCases = 40;

    private static string Document()
    {
        var archive = new ArchiveData { archiveVersion = 3, settings = new Settings { offset = 0.02f, musicVolume = 0.7f, hitSoundMode = HitSoundMode.Mixed }, musicPack = [] };
        // Gives two packs from three plays: both "Song" entries share a pack and fill two of its
        // slots. The Chinese name puts characters of several bytes into the text.
        foreach (var (name, hard, perfect) in new[] { ("霓虹", Hard.Reason, 80), ("Song", Hard.Intuition, 100), ("Song", Hard.Special, 30) })
        {
            var pack = archive.musicPack.FirstOrDefault(p => p.chartID == name + "-Writer");
            if (pack is null)
            {
                pack = new MusicPack { chartID = name + "-Writer", musicInfos = [new(), new(), new(), new(), new()] };
                archive.musicPack.Add(pack);
            }
            pack.musicInfos[(int)hard] = new MusicInfo { metaData = Plays.Chart(name, "Writer", hard), grade = Plays.Taps(perfect) };
        }
        return ArchiveManager.ToDocument(archive);
    }

    /// <summary>One broken archive text: the encoded text damaged, or the plain document mutated.</summary>
    private static (string Text, string What) Break(string encoded, string document, bool plain, Random random)
    {
        if (plain)
        {
            // The plain form has no encoding to damage, so the JSON itself is mutated.
            return JsonMutator.Mutate(document, random);
        }
        var chars = new StringBuilder(encoded);
        switch (random.Next(6))
        {
            case 0:
                int at = random.Next(chars.Length);
                // An 'A' becomes 'B' and anything else becomes 'A', so the character does change.
                chars[at] = chars[at] == 'A' ? 'B' : 'A';
                return (chars.ToString(), $"character {at} changed");
            case 1:
                // Lies between 0 and the length minus one: at least one character is lost, and a
                // cut at 0 leaves an empty file.
                int cut = random.Next(chars.Length);
                return (encoded[..cut], $"cut at {cut}");
            case 2:
                return (encoded.Insert(random.Next(encoded.Length), "*%\u00e9"), "characters outside Base64 added");
            case 3:
                // Between 0 and 399 bytes; the text is valid Base64, so the fault shows only after
                // that step.
                var bytes = new byte[random.Next(0, 400)];
                random.NextBytes(bytes);
                return (Convert.ToBase64String(bytes), $"{bytes.Length} random bytes in Base64");
            case 4:
                return (random.Next(2) == 0 ? "" : " \n\t", "blank");
            default:
                // The encoding is sound here and the document inside is not, which takes the
                // damage past the decoder to the JSON reader.
                return (TestKeys.Codec.Encode(JsonMutator.Mutate(document, random).Text), "a broken document, encoded");
        }
    }

    [Fact]
    public void ABrokenArchiveEndsItsLoadWithAnErrorAndTheNextSaveKeepsItByteForByte()
    {
        int cases = ChartFuzzTests.Setting("FRAMEBEAT_FUZZ_CASES", DefaultCases);
        int seed = ChartFuzzTests.Setting("FRAMEBEAT_FUZZ_SEED", 20261223);
        // One generator serves all cases, so a case depends on those before it. To repeat a
        // failure, run the same seed from case 0 instead of jumping to its number.
        var random = new Random(seed);
        string document = Document();
        string encoded = TestKeys.Codec.Encode(document);
        var failures = new List<string>();
        int unreadable = 0;
        for (int i = 0; i < cases && failures.Count < 10; i++)
        {
            bool plain = i % 2 == 1;
            var (text, what) = Break(encoded, document, plain, random);
            string name = $"case {i} (seed {seed}, {(plain ? "plain" : "encoded")}): {what}";
            using var folder = new TempFolder();
            if (plain)
            {
                // Has to be in place before the scene starts, since it decides how the archive is
                // read.
                File.WriteAllText(folder.UserInfo, TestKeys.Config.developerMarker);
            }
            // Kept as bytes for the later comparison, so that even a change of encoding in the
            // backup would show.
            var broken = Encoding.UTF8.GetBytes(text);
            File.WriteAllBytes(folder.Archive, broken);
            try
            {
                using var scene = ArchiveScene.Started(folder.Path, m => m.utcNow = () => new DateTime(2026, 12, 23, 0, 0, 0, DateTimeKind.Utc));
                bool loaded = scene.Manager.isLoaded;
                bool said = scene.Log.Any(l => l.Level == LogLevel.Error && l.Message.Contains("could not be read", StringComparison.Ordinal));
                // Exactly one of the two must be true. Both false means a load that failed
                // silently, both true an error for an archive that was read.
                if (loaded == said)
                {
                    failures.Add($"{name}: loaded {loaded}, load error logged {said}");
                    continue;
                }

                scene.SaveAndWait(Plays.Taps(90), Plays.Chart("Fuzz", "Writer", Hard.Anatomy));
                var backups = Directory.GetFiles(folder.Path, "*" + ArchiveFile.BackupMarker + "*");
                if (!loaded)
                {
                    unreadable++;
                    // The folder is new for each case, so any backup in it stems from this save.
                    if (backups.Length != 1 || !File.ReadAllBytes(backups[0]).AsSpan().SequenceEqual(broken))
                    {
                        failures.Add($"{name}: the unreadable file was not kept byte for byte ({backups.Length} copies)");
                        continue;
                    }
                }
                else if (backups.Length != 0)
                {
                    failures.Add($"{name}: a readable archive was copied aside");
                    continue;
                }

                var saved = Plays.ReadArchive(folder.Archive, plain);
                // The chart "Fuzz" is not in the healthy archive, so its pack is expected at the
                // end of the list. A missing grade gives null, which also differs from 90.
                if (saved.musicPack.Last().musicInfos[(int)Hard.Anatomy].grade?.tapPerfect != 90)
                {
                    failures.Add($"{name}: the new play is not in the saved archive");
                }
                if (scene.Log.Any(l => l.Level == LogLevel.Error && l.Message.Contains("could not be saved", StringComparison.Ordinal)))
                {
                    failures.Add($"{name}: the save failed: {scene.Log.Last(l => l.Level == LogLevel.Error).Message}");
                }
            }
            catch (Exception e)
            {
                // An exception counts as a failure of its case, so the loop goes on and the
                // message keeps the seed.
                failures.Add($"{name}: {e.GetType().Name}: {e.Message}");
            }
        }

        output.WriteLine($"{cases} broken archives (seed {seed}): {unreadable} unreadable, the rest read");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Keeps the test meaningful: with 40 cases at least 10 must be unreadable, or the damage
        // is too mild to try the error path.
        Assert.True(unreadable >= cases / 4, $"only {unreadable} of {cases} broken archives were unreadable");
    }
}
