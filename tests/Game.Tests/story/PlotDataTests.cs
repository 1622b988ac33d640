/*
 * Checks that new story records start with empty, usable collections and that a nested chapter
 * survives being written to JSON and read back.
 */
using Data.PlotData;
using Newtonsoft.Json;
using UtilityCode;

namespace Framebeat.Game.Tests.Story;

public class PlotDataTests
{
    [Fact]
    public void NewRecordsHoldEmptyCollectionsNeverNull()
    {
        var node = new Node();
        Assert.Empty(node.roles);
        Assert.Empty(node.texts);
        Assert.Equal(EaseUtility.Ease.Linear, node.textBox.ease);
        var box = node.textBox;
        Assert.Equal((0f, 0f, 0f, 0f, 0f, 0f), (box.x, box.y, box.width, box.height, box.alpha, box.waitTime));

        var chapter = new Chapter();
        Assert.Empty(chapter.locales);
        Assert.Empty(chapter.intValue);
        Assert.Empty(chapter.screens);
        Assert.Empty(new Screen().lines);
        Assert.Empty(new Line().nodes);
    }

    [Fact]
    public void AChapterRoundTripsThroughJson()
    {
        // These initializers add to the collections that the new record already holds instead of
        // assigning new ones, so a null collection would throw here.
        var chapter = new Chapter { chapterTitle = "序章", locales = { "zh-CN" }, intValue = { ["trust"] = 2 } };
        var node = new Node { nodeID = 3, valueAction = new("trust", new(ValueAction.Subtraction, 1)) };
        node.texts.Add(new Text { text = "你好", roleName = "A" });
        chapter.screens.Add(new Screen { lines = { new Line { lineID = 1, nodes = { node } } } });
        string json = JsonConvert.SerializeObject(chapter);
        // Compares the two JSON texts, so the record types need no equality of their own.
        Assert.Equal(json, JsonConvert.SerializeObject(JsonConvert.DeserializeObject<Chapter>(json)));
    }
}
