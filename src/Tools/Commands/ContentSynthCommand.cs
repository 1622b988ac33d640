using System.Text;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Tools.Charts;
using Framebeat.Tools.Content;
using Newtonsoft.Json;

namespace Framebeat.Tools.Commands;

/// <summary>
/// "content synth": generates the demo music pack and the hidden songs (music, pictures, charts and
/// metadata from one score per song), the hit sounds, the title music, the rank pictures and the tips.
/// </summary>
internal sealed class ContentSynthCommand : ICommand
{
    public static readonly string[] HardNames = ["Intuition", "Anatomy", "Reason", "Schizoid", "Special"];

    public string Name => "content synth";

    public string Summary => "generate the demo songs, hit sounds, title music, rank pictures and tips";

    public string Help =>
        """
        usage: framebeat-tools content synth [--assets DIR] [--sources DIR] [--song NAME] [--quality Q]

        Renders every demo song and both hidden songs from their scores: the music (WAV, encoded to
        OGG Vorbis with oggenc), the pictures CP and CPH (drawn here, titled and saved as JPEG by
        ImageMagick), and for each difficulty the chart and its counted metadata. Every note of a
        chart sits on a drum hit of its song. Also writes the seven hit sounds, the title music, the
        seven rank pictures and the tips. The charts are compiled, counted and checked as the chart
        commands do it, with the integration step of <assets>/Config/ValueManager.json and one line
        per judge line of the box template ("linesPerBox" of <assets>/Config/Gameplay.json).

          --assets DIR    the resource folder to write into (default: assets)
          --sources DIR   where the chart sources (lines with speed events, no scroll curves) go
                          (default: src/Tools/Content/ChartSource)
          --song NAME     only this song folder (the other content is then left alone)
          --quality Q     oggenc quality, 0..10 (default 3)

        Needs /usr/bin/oggenc (vorbis-tools) and /usr/bin/convert (imagemagick).
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var assets = "assets";
        var sources = Path.Combine("src", "Tools", "Content", "ChartSource");
        string? only = null;
        var quality = 3;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--assets" when i + 1 < args.Count:
                    assets = args[++i];
                    break;
                case "--sources" when i + 1 < args.Count:
                    sources = args[++i];
                    break;
                case "--song" when i + 1 < args.Count:
                    only = args[++i];
                    break;
                case "--quality" when i + 1 < args.Count && int.TryParse(args[i + 1], out var q) && q is >= 0 and <= 10:
                    quality = q;
                    i++;
                    break;
                default:
                    error.WriteLine($"content synth: unexpected argument '{args[i]}'. See 'framebeat-tools content synth --help'.");
                    return 2;
            }
        }

        foreach (var tool in new[] { Media.Oggenc, Media.Convert })
        {
            if (!File.Exists(tool))
            {
                error.WriteLine($"content synth: {tool} is missing (install vorbis-tools and imagemagick).");
                return 1;
            }
        }

        var work = Directory.CreateTempSubdirectory("framebeat-content-");
        try
        {
            foreach (var song in Songs.All.Where(s => only == null || s.Folder == only))
            {
                WriteSong(song, assets, sources, work.FullName, quality, output);
            }

            if (only == null)
            {
                Extras.WriteHitSounds(Path.Combine(assets, "Sounds", "HitSounds"));
                var title = Extras.TitleSong();
                var wav = Path.Combine(work.FullName, "title.wav");
                Media.WriteWav(wav, new Score(title).Render());
                Media.EncodeOgg(wav, Path.Combine(assets, "Sounds", "TitleMusic.ogg"), quality, "Framebeat", title.Writer, title.Seed);
                Extras.WriteRankPictures(Path.Combine(assets, "Textures", "Rank"));
                Extras.WriteTips(Path.Combine(assets, "Tips", "tips.txt"));
                Extras.WriteTips(Path.Combine(assets, "Tips", "tips.en.txt"), Extras.EnglishTips);
                output.WriteLine("hit sounds, title music, rank pictures and tips written");
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ToolException)
        {
            error.WriteLine($"content synth: {e.Message}");
            return 1;
        }
        finally
        {
            work.Delete(true);
        }

        return 0;
    }

    private static void WriteSong(SongSpec song, string assets, string sources, string work, int quality, TextWriter output)
    {
        var folder = Path.Combine(assets, "MusicPack", "Single", song.Folder);
        var score = new Score(song);
        var samples = score.Render();
        var musicFolder = Path.Combine(folder, "Music");
        Directory.CreateDirectory(musicFolder);
        var wav = Path.Combine(work, song.Seed + ".wav");
        Media.WriteWav(wav, samples);
        var music = Path.Combine(musicFolder, "Music.ogg");
        Media.EncodeOgg(wav, music, quality, song.Title, song.Writer, song.Seed);
        Pictures.Write(song, Path.Combine(folder, "Background"), work);

        // The charts follow the game's configuration: its integration step and its box template.
        var tuning = ToolConfig.LoadCurveTuning(Path.Combine(assets, "Config", ToolConfig.TuningFile));
        var linesPerBox = ToolConfig.LoadTemplateLines(Path.Combine(assets, "Config", ToolConfig.SceneFile));
        var musicLength = ChartCounter.MusicLength(music);
        var hidden = Songs.Hidden.Contains(song);
        foreach (var spec in song.Charts)
        {
            var name = $"{song.Title} {HardNames[spec.Hard]}";
            var density = hidden ? (song.Folder == "Vesperquill" ? 2 : 4) : spec.Hard;
            var source = new ChartGenerator(score, density, linesPerBox).Source();
            // <sources>/<song>/<difficulty>/Source.json, beside the layout of the compiled charts.
            var sourceFolder = Path.Combine(sources, song.Folder, HardNames[spec.Hard]);
            Directory.CreateDirectory(sourceFolder);
            WriteJson(Path.Combine(sourceFolder, "Source.json"), source);

            // Compiled, read back and checked as "chart compile", "chart count" and "chart validate" do; the demo content has no warning either.
            Fail(name, ChartCompiler.Compile(source, tuning));
            var chartText = JsonConvert.SerializeObject(source);
            var read = Data.ChartData.ChartReader.ReadAll(chartText);
            Fail(name, read.Errors);
            var chart = read.Chart!;
            Fail(name, ChartWarnings.Check(chart, linesPerBox));
            var meta = new MetaData
            {
                musicName = song.Title,
                musicWriter = song.Writer,
                musicBpmText = song.Bpm.ToString("0", System.Globalization.CultureInfo.InvariantCulture),
                artWriter = song.ArtWriter,
                description = song.Description,
                chartWriter = "Framebeat Chart Lab",
                chartLevel = spec.Level,
                hard = (Hard)spec.Hard,
                offset = 0,
            };
            ChartCounter.Count(chart, meta, musicLength);
            Fail(name, ChartWarnings.CheckMetaData(chart, meta));

            var chartFolder = Path.Combine(folder, "ChartFile", HardNames[spec.Hard]);
            Directory.CreateDirectory(chartFolder);
            File.WriteAllText(Path.Combine(chartFolder, "Chart.json"), chartText, new UTF8Encoding(false));
            WriteJson(Path.Combine(chartFolder, "MetaData.json"), meta);
            output.WriteLine($"{name} (level {spec.Level}): {meta.noteCount} notes");
        }

        output.WriteLine($"{song.Title}: {song.Bpm} BPM, {musicLength:0.0} s");
    }

    /// <summary>A generated chart in error is a bug of the generator: stop with its errors.</summary>
    private static void Fail(string chart, IReadOnlyCollection<ChartError> errors)
    {
        if (errors.Count > 0)
        {
            throw new InvalidOperationException($"{chart}: {string.Join("; ", errors.Take(10))}");
        }
    }

    private static void WriteJson(string path, object value) =>
        File.WriteAllText(path, JsonConvert.SerializeObject(value), new UTF8Encoding(false));
}
