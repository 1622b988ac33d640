using Data.ArchiveData;
using Data.Enumerate;
using Xunit.Abstractions;

namespace Framebeat.Game.Tests.Play;

[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class BotPlayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void OnTimeTheBotScoresAllPerfect(int width, int height)
    {
        using var run = new PlayRun(width: width, height: height);
        var bot = new TouchBot(0);
        run.Host.Runtime.Input.AddSource(bot);
        Assert.True(run.PlayToEnd());
        Report(run.Score, bot);
        Assert.Equal(run.Meta.trueNoteCount, bot.Planned);
        Assert.Equal(run.Meta.trueNoteCount, run.Score.Perfect);
        Assert.Equal(0, run.Score.Good + run.Score.Bad + run.Score.Miss);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(-0.1)]
    public void OffTimeTheBotScoresWhatTheWindowsPredict(double offset)
    {
        using var run = new PlayRun();
        var bot = new TouchBot(offset);
        run.Host.Runtime.Input.AddSource(bot);
        Assert.True(run.PlayToEnd());
        Report(run.Score, bot);

        // Taps, points and holds are judged by the time of the press; drags, flicks and full flicks only need the
        // gesture while they are candidates, so they stay Perfect.
        int good = 0, bad = 0, early = 0, late = 0;
        foreach (var (hit, touch, kind) in bot.Log)
        {
            double d = Math.Abs((float)touch - hit);
            if (kind is NoteType.Tap or NoteType.Point or NoteType.Hold)
            {
                Assert.InRange(d, 0.066, 0.124);
                if (kind == NoteType.Hold || d <= 0.125)
                {
                    good++;
                    _ = offset > 0 ? late++ : early++;
                }
                else
                {
                    bad++;
                }
            }
        }
        var g = run.Score;
        Assert.Equal((good, bad, 0), (g.Good, g.Bad, g.Miss));
        Assert.Equal((early, late), (g.EarlyGood, g.LateGood));
        Assert.Equal(g.dragCount + g.flickCount + g.fullFlickCount, g.Perfect);
        Assert.Equal(run.Meta.trueDragCount + run.Meta.trueFlickCount + run.Meta.trueFullFlickCount, g.Perfect);
    }

    [Fact]
    public void FarTooLateTheTapsHoldsAndPointsAreMissed()
    {
        using var run = new PlayRun();
        var bot = new TouchBot(0.2);
        run.Host.Runtime.Input.AddSource(bot);
        Assert.True(run.PlayToEnd());
        Report(run.Score, bot);
        var g = run.Score;
        Assert.Equal((run.Meta.trueTapCount, run.Meta.trueHoldCount, run.Meta.truePointCount), (g.tapMiss, g.holdMiss, g.pointMiss));
        Assert.Equal(0, g.Good + g.Bad);
        Assert.True(g.Miss >= run.Meta.trueTapCount + run.Meta.trueHoldCount + run.Meta.truePointCount);
    }

    private void Report(Grade g, TouchBot bot)
    {
        output.WriteLine($"P {g.Perfect} G {g.Good} B {g.Bad} M {g.Miss} | tap {g.tapPerfect}/{g.tapGood}/{g.tapBad}/{g.tapMiss} hold {g.holdPerfect}/{g.holdGood}/{g.holdMiss} drag {g.dragPerfect}/{g.dragMiss} flick {g.flickPerfect}/{g.flickMiss} ff {g.fullFlickPerfect}/{g.fullFlickMiss} point {g.pointPerfect}/{g.pointGood}/{g.pointBad}/{g.pointMiss}");
        foreach (var (hit, touch, kind) in bot.Log)
        {
            output.WriteLine($"{kind} {hit} {touch:0.000}");
        }
    }
}
