using Framebeat.Engine.Configuration;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.Tests.Platform;

public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fb-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string Write(string relative, string text)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose() => Directory.Delete(Path, true);
}

/// <summary>Tests that change process-wide state (configuration, data folders); they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public static class GlobalPlatformState
{
    public const string Name = "global platform state";
}

[Collection(GlobalPlatformState.Name)]
public class PlatformTests
{
    [ConfigSection("Tuning")]
    public sealed class Tuning
    {
        [Between(1, 1000)]
        public int fps;
        [Between(0, 10)]
        public float range;
        public Color tint;
        public string name = "default";
        public Color spare = Color.white;
    }

    [Fact]
    public void AnOverrideSetsValuesKeyByKeyAndABadOneKeepsOnlyItsKeyAtTheShippedValue()
    {
        using var packaged = new TempFolder();
        using var user = new TempFolder();
        packaged.Write("Tuning.json", """{"fps": 120, "range": 1.5, "tint": "#FF000080", "name": "packaged"}""");
        packaged.Write("Broken.json", "{ not json");
        var overrides = user.Write("Tuning.json", """{"FPS": 60, "range": "NaN", "name": 12345, "tnt": 1, "spare": "#00FF00"}""");

        var source = new ConfigSource(packaged.Path, user.Path);
        var t = source.Load<Tuning>();

        Assert.Equal(60, t.fps);
        Assert.Equal(1.5f, t.range);
        Assert.Equal("packaged", t.name);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), t.tint);
        Assert.Equal(new Color(0, 1, 0, 1), t.spare);
        Assert.False(source.HasFile("Broken"));
        var problems = source.Problems;
        Assert.Contains(problems, p => p.Contains("Broken.json", StringComparison.Ordinal) && p.Contains("line 1", StringComparison.Ordinal));
        Assert.Contains($"{overrides}: \"range\" is a text, not a number; the shipped value 1.5 is kept", problems);
        Assert.Contains($"{overrides}: \"name\" is a number, not a text; the shipped value \"packaged\" is kept", problems);
        Assert.Contains($"{overrides}: \"tnt\" is not a value of Tuning; it is ignored", problems);
        Assert.Equal(4, problems.Count);
        // Loading again reads the same values and reports nothing new.
        Assert.Equal(60, source.Load<Tuning>().fps);
        Assert.Equal(4, source.Problems.Count);
    }

    [Fact]
    public void ResourcesLoadByPathWithoutExtensionAndMissingOnesYieldNull()
    {
        using var assets = new TempFolder();
        using var host = new HeadlessHost();
        assets.Write("Tips/tips.txt", "\uFEFFhello");
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0, 0, 0, 0, 64, 8, 6, 0, 0, 0];
        File.WriteAllBytes(System.IO.Path.Combine(assets.Path, "pic.png"), png);
        Application.SetDataPath(assets.Path);
        try
        {
            Assert.Equal("hello", Resources.Load<TextAsset>("Tips/tips")!.text);
            var tex = Resources.Load<Texture2D>("pic")!;
            Assert.Equal((256, 64), (tex.width, tex.height));
            Assert.Equal(2.56f, Resources.Load<Sprite>("pic")!.size.X, 4);
            Assert.Null(Resources.Load<TextAsset>("Tips/none"));
            Assert.Null(Resources.Load<TextAsset>("../outside"));

            var request = Resources.LoadAsync<TextAsset>("Tips/tips");
            Assert.True(host.WaitUntil(() => request.isDone));
            Assert.Equal("hello", ((TextAsset)request.asset!).text);
            var missing = Resources.LoadAsync<TextAsset>("Tips/none");
            Assert.True(missing.isDone);
            Assert.Null(missing.asset);
        }
        finally
        {
            Application.SetDataPath(null);
        }
    }

    [Fact]
    public void AudioClipsLoadFromOggAndBrokenOnesYieldNull()
    {
        using var assets = new TempFolder();
        var fixture = System.IO.Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-48k-stereo.ogg");
        Directory.CreateDirectory(System.IO.Path.Combine(assets.Path, "Music"));
        File.Copy(fixture, System.IO.Path.Combine(assets.Path, "Music", "Music.ogg"));
        assets.Write("Broken/Music.ogg", "not an ogg stream");
        Application.SetDataPath(assets.Path);
        try
        {
            var clip = Resources.Load<Framebeat.Engine.Audio.AudioClip>("Music/Music")!;
            Assert.Equal(1.5f, clip.length, 2);
            Assert.Null(Resources.Load<Framebeat.Engine.Audio.AudioClip>("Broken/Music"));
        }
        finally
        {
            Application.SetDataPath(null);
        }
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void OnlyWebLinksAreOpened(string url, bool opens)
    {
        var opened = new List<Uri>();
        var previous = Application.UrlOpener;
        Application.UrlOpener = opened.Add;
        try
        {
            Assert.Equal(opens, Application.OpenURL(url));
            Assert.Equal(opens ? 1 : 0, opened.Count);
        }
        finally
        {
            Application.UrlOpener = previous;
        }
    }

    [Fact]
    public void LogFileRotatesWhenFull()
    {
        using var folder = new TempFolder();
        using (var sink = new FileLogSink(folder.Path, maxBytes: 200))
        {
            for (int i = 0; i < 10; i++)
            {
                sink.Write(LogLevel.Info, "line " + i + new string('x', 30));
            }
        }
        Assert.True(File.Exists(System.IO.Path.Combine(folder.Path, "Player-prev.log")));
        Assert.True(new FileInfo(System.IO.Path.Combine(folder.Path, "Player.log")).Length < 400);
    }

    /// <summary>A file on a disk with room for <see cref="Room"/> bytes: writes beyond it fail as a full disk does.</summary>
    private sealed class SmallDisk : MemoryStream
    {
        public long Room { get; set; }

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > Room)
            {
                throw new IOException("No space left on device");
            }
            base.Write(buffer, offset, count);
        }

        public string Text => System.Text.Encoding.UTF8.GetString(ToArray());
    }

    [Fact]
    public void AFullDiskDropsLogLinesAndNeverThrowsNotEvenOnClosing()
    {
        using var folder = new TempFolder();
        var disk = new SmallDisk { Room = 40 };
        var sink = new FileLogSink(folder.Path, 1 << 20, _ => disk);
        Debug.AddSink(sink);
        try
        {
            sink.Write(LogLevel.Info, "fits");
            for (int i = 0; i < 20; i++)
            {
                Debug.LogError("the disk is full " + i);
            }
            Assert.Equal(20, sink.DroppedLines);
            Assert.EndsWith("[Info] fits\n", disk.Text, StringComparison.Ordinal);

            // With room again, lines reach the file; nothing dropped comes back later.
            disk.Room = 1000;
            sink.Write(LogLevel.Warning, "room again");
            Assert.EndsWith("[Warning] room again\n", disk.Text, StringComparison.Ordinal);
            Assert.DoesNotContain("the disk is full", disk.Text, StringComparison.Ordinal);

            disk.Room = 0;
            sink.Write(LogLevel.Info, "left over");
        }
        finally
        {
            Debug.RemoveSink(sink);
        }
        sink.Dispose();
        sink.Write(LogLevel.Info, "after closing");
        Assert.DoesNotContain("left over", disk.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void DataFolderFollowsTheOverride()
    {
        using var folder = new TempFolder();
        Application.SetPersistentDataPath(System.IO.Path.Combine(folder.Path, "data"));
        try
        {
            Assert.True(Directory.Exists(Application.persistentDataPath));
        }
        finally
        {
            Application.SetPersistentDataPath(null);
        }
    }

    [Theory]
    [InlineData(true, true, "beside")]
    [InlineData(false, true, "bundle")]
    [InlineData(true, false, "beside")]
    [InlineData(false, false, "beside")]
    public void PackagedResourcesAreBesideTheExecutableOrInTheBundlesResources(bool beside, bool bundle, string expected)
    {
        // Framebeat.app/Contents/MacOS holds the executable, Contents/Resources/assets the resources.
        using var folder = new TempFolder();
        var executable = System.IO.Path.Combine(folder.Path, "Contents", "MacOS");
        Directory.CreateDirectory(executable);
        var besidePath = System.IO.Path.Combine(executable, "assets");
        var bundlePath = System.IO.Path.Combine(folder.Path, "Contents", "Resources", "assets");
        if (beside) Directory.CreateDirectory(besidePath);
        if (bundle) Directory.CreateDirectory(bundlePath);
        Assert.Equal(expected == "beside" ? besidePath : bundlePath, Application.PackagedResources(executable));
    }
}
