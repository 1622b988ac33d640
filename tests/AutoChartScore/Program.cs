using System.Diagnostics;
using System.Globalization;
using Framebeat.Engine.Audio;
using Library.AutoChart;

namespace Framebeat.AutoChartScore;

/// <summary>
/// Scores the generated charts against charts made by people: for every song folder (song.ini, notes.mid and
/// .ogg stems) the stems are mixed into one WAV, the song is analysed and charted, and the Schizoid chart's
/// distinct note times are matched one to one, within ±50 ms, with the distinct times of the expert guitar
/// notes of notes.mid; aubio's onset detector with its defaults runs on the same WAV beside it. Also compares
/// the tempo found with the tempo of notes.mid. Run by run.sh beside it, which installs or checks sox, aubio and the songs.
/// </summary>
internal static class Program
{
    public const double Window = 0.05;

    private static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: Framebeat.AutoChartScore SONGS_FOLDER WORK_FOLDER");
            return 2;
        }

        string songs = args[0], work = args[1];
        Directory.CreateDirectory(work);
        var rows = new List<string>();
        double sumOurs = 0, sumAubio = 0;
        int n = 0;
        bool allAbove = true, tempoOk = true;
        foreach (var folder in Directory.GetDirectories(songs).Order(StringComparer.Ordinal))
        {
            var midiPath = Path.Combine(folder, "notes.mid");
            if (!File.Exists(midiPath))
            {
                continue;
            }

            string name = Path.GetFileName(folder);
            var reference = MidiChart.Read(midiPath);
            var wav = Path.Combine(work, name.Replace(' ', '_') + ".wav");
            if (!File.Exists(wav))
            {
                Mix(Directory.GetFiles(folder, "*.ogg").Order(StringComparer.Ordinal).ToArray(), wav);
            }

            var audio = LoadWav(wav);
            var clock = Stopwatch.StartNew();
            var result = AutoChart.Generate(audio, new SongTags(name, "Sectoid"));
            var song = result.Analysis;
            Console.Error.WriteLine(name + ": " + string.Join(" ", song.Sections.Select(x => $"[{x.Start:0}-{x.End:0} L{x.Level} {x.Loudness:0.0}]")) + " tempos " + string.Join(" ", song.Tempos.Select(t => $"{t.Time:0}:{t.Bpm:0}")));
            var schizoid = result.Charts.Single(c => c.Hard == Data.Enumerate.Hard.Schizoid).Chart;
            var ours = schizoid.boxes.SelectMany(b => b.lines).SelectMany(l => l.onlineNotes.Concat(l.offlineNotes)).Select(n => (double)n.hitTime).Distinct().ToArray();
            foreach (var c in result.Charts)
            {
                var read = Data.ChartData.ChartReader.ReadAll(Data.ChartData.ChartJsonWriter.Write(c.Chart));
                if (!read.IsValid)
                {
                    Console.Error.WriteLine($"{name} {c.Hard}: {string.Join("; ", read.Errors.Take(3))}");
                }

                Console.Error.WriteLine($"{name} {c.Hard}: level {c.Meta.chartLevel}, {c.Meta.trueNoteCount} notes (tap {c.Meta.trueTapCount} hold {c.Meta.trueHoldCount} drag {c.Meta.trueDragCount} flick {c.Meta.trueFlickCount} full {c.Meta.trueFullFlickCount} point {c.Meta.truePointCount}), BPM {c.Meta.musicBpmText}");
            }

            double seconds = clock.Elapsed.TotalSeconds;
            var aubio = Aubio(wav);
            double fOurs = FMeasure(ours, reference.NoteTimes);
            double fAubio = aubio == null ? double.NaN : FMeasure(aubio, reference.NoteTimes);
            double bpm = reference.MainBpm();
            double tempoError = (song.MainBpm / bpm) - 1;
            sumOurs += fOurs;
            sumAubio += fAubio;
            n++;
            allAbove &= fOurs > fAubio;
            tempoOk &= Math.Abs(tempoError) <= 0.02;
            rows.Add(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {reference.NoteTimes.Length} | {ours.Length} | {fOurs:0.000} | {aubio?.Length} | {fAubio:0.000} | {bpm:0.##} | {song.MainBpm:0.##} ({tempoError * 100:+0.0;-0.0} %) | {seconds:0.00} s of {audio.Seconds:0} s |"));
        }

        Console.WriteLine("| song | human notes | ours | F ours | aubio | F aubio | notes.mid BPM | our BPM | analysis |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        rows.ForEach(Console.WriteLine);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| mean | | | {sumOurs / n:0.000} | | {sumAubio / n:0.000} | | | |"));
        Console.WriteLine($"ours above aubio on every song: {allAbove}; tempo within 2 % on every song: {tempoOk}");
        return 0;
    }

    /// <summary>Precision and recall of one-to-one matches within ±<see cref="Window"/> s; their harmonic mean.</summary>
    public static double FMeasure(double[] found, double[] truth)
    {
        Array.Sort(found);
        int i = 0, j = 0, matched = 0;
        while (i < found.Length && j < truth.Length)
        {
            double d = found[i] - truth[j];
            if (Math.Abs(d) <= Window)
            {
                matched++;
                i++;
                j++;
            }
            else if (d < 0)
            {
                i++;
            }
            else
            {
                j++;
            }
        }

        if (matched == 0)
        {
            return 0;
        }

        double precision = (double)matched / found.Length, recall = (double)matched / truth.Length;
        return 2 * precision * recall / (precision + recall);
    }

    private static double[]? Aubio(string wav)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("aubioonset", ["-i", wav]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var text = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToArray();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("aubioonset is not installed (Debian: aubio-tools); its column stays empty");
            return null;
        }
    }

    /// <summary>
    /// Mixes the stems into a 16-bit WAV with sox (libvorbis decodes every sample of the files; sox -m sums its
    /// inputs, each at 1 / n).
    /// </summary>
    private static void Mix(string[] stems, string wav)
    {
        var arguments = stems.Length > 1 ? new List<string> { "-m" } : [];
        arguments.AddRange(stems);
        arguments.Add(wav);
        using var process = Process.Start(new ProcessStartInfo("sox", arguments) { RedirectStandardError = true })!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"sox could not mix {string.Join(", ", stems)}: {error}");
        }
    }

    private static PcmAudio LoadWav(string wav)
    {
        using var clip = AudioClip.Load(wav, AudioClipLoadType.DecompressOnLoad);
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        return new PcmAudio(data, clip.channels, clip.frequency);
    }
}
