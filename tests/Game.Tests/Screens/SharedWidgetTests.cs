using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Framebeat.Game.Tests.Gameplay;
using Manager;
using Persistent;
using Scenes.Profile;
using Scenes.PublicScripts;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.Screens;

/// <summary>The small widgets the screens share: the paged scroll base, the developer-only marker, the play readout.</summary>
[Collection(GameplayCollection.Name)]
public class SharedWidgetTests
{
    [Theory]
    [InlineData(2, new[] { 0f, 1f })]
    [InlineData(5, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    public void ElementsAreSpreadEvenlyOverTheScrollbar(int count, float[] expected)
    {
        using var host = new HeadlessHost();
        var space = new GameObject("space").AddComponent<PublicControlSpace>();
        space.elementCount = count;
        space.InitAllElementDistance();
        Assert.Equal(expected, space.allElementDistance);
        Assert.Equal(1f / (count - 1), space.Single);
    }

    /// <summary>A control that sets its element count in <see cref="OnStart"/> and reads the spacing in <see cref="Send"/>.</summary>
    private sealed class ThreeElements : PublicControlSpace
    {
        public List<string> Calls { get; } = new();

        public override void OnStart()
        {
            Calls.Add($"OnStart with {allElementDistance.Length} places");
            elementCount = 3;
        }

        public override void Send() => Calls.Add($"Send with places {string.Join(" ", allElementDistance)}");
    }

    [Fact]
    public void AtStartTheControlCountsItsElementsThenSpacesThemThenSends()
    {
        using var host = new HeadlessHost();
        var space = new GameObject("space").AddComponent<ThreeElements>();
        host.Step(2);
        Assert.Equal(["OnStart with 0 places", "Send with places 0 0.5 1"], space.Calls);
    }

    [Fact]
    public void LerpCoversATenthOfTheRemainingDistancePerFrameAndStopsWithinATenThousandth()
    {
        using var host = new HeadlessHost();
        var bar = GameObject.Create<RectTransform>("bar").AddComponent<Scrollbar>();
        var space = new GameObject("space").AddComponent<PublicControlSpace>();
        space.verticalBar = bar;
        space.elementCount = 5;
        host.Step();
        space.currentElement = 1f;
        var task = space.StartCoroutine(space.Lerp());
        Assert.Equal(0.1f, bar.value, 5);
        host.Step();
        Assert.Equal(0.19f, bar.value, 5);
        Assert.True(host.StepUntil(() => task.IsDone, maxFrames: 200));
        Assert.InRange(1f - bar.value, 0f, 1e-4f);
        Assert.True(1f - bar.value > 1e-5f, "it stops once within 0.0001, not at the target");
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]   // judged once: clearing the flag afterwards keeps the object
    [InlineData(false, true, false)]  // a flag set after the scene started comes too late
    public void ADeveloperOnlyObjectIsJudgedOnceWhenItsSceneStarts(bool developerAtStart, bool flipAfterStart, bool survives)
    {
        using var host = new HeadlessHost();
        var global = new GameObject("GlobalData").AddComponent<GlobalData>();
        global.isDeveloper = developerAtStart;
        var marked = new GameObject("developer tools");
        marked.AddComponent<Orvantel>();
        host.Step();
        if (flipAfterStart || developerAtStart)
        {
            global.isDeveloper = !global.isDeveloper;
        }
        host.Step(2);
        Assert.Equal(survives, Framebeat.Engine.Object.Alive(marked));
    }

    [Fact]
    public void TheRenderTextureBridgeWaitsForTheCameraToGetATarget()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("camera").AddComponent<Camera>();
        var image = GameObject.Create<RectTransform>("image").AddComponent<RawImage>();
        var bridge = new GameObject("bridge").AddComponent<GetRenderTexture>();
        bridge.m_camera = camera;
        bridge.rawImage = image;
        host.Step(5);
        Assert.Null(image.texture);
        var target = new Texture2D("target", 64, 64);
        camera.targetTexture = target;
        host.Step();
        Assert.Same(target, image.texture);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void APlayShowsTheClockReadoutOnlyOnADeveloperInstallationOrWhenAskedFor(bool forEveryone, bool shown)
    {
        DebugText.ShowForEveryone = forEveryone;
        try
        {
            var chart = OneLine([N(NoteType.Tap, 50)]);
            using var play = new PlayRun(chart, Meta(chart));
            play.Host.Step(3);
            var readout = GameObject.Find("DebugText");
            Assert.Equal(shown, readout is not null);
            if (readout is not null)
            {
                play.Progress.skipTime = 1.5;
                play.Host.Step();
                Assert.StartsWith("currentTime:1.5\nMusicTime:", readout.GetComponent<Framebeat.Engine.UI.Text>()!.text, StringComparison.Ordinal);
            }
        }
        finally
        {
            DebugText.ShowForEveryone = false;
        }
    }

    [Fact]
    public void TheReadoutIsWrittenInTheDefaultNumberForms()
    {
        Span<char> into = stackalloc char[96];
        Assert.True(DebugText.TryFormat(into, 12.25, 0.5f, out int length));
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, "currentTime:{0}\nMusicTime:{1}", 12.25, 0.5f), into[..length].ToString());
        Assert.False(DebugText.TryFormat(into[..20], 12.25, 0.5f, out _));
    }
}
