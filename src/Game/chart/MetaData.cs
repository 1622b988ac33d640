using Data.Enumerate;

namespace Data.ChartData;

/// <summary>
/// The metadata of one chart (one song at one difficulty), read from its "MetaData" document.
/// "musicName" + "-" + "musicWriter" is the chart's identity in the save archive.
/// </summary>
public class MetaData
{
    public string musicName;
    public string musicWriter;
    public string musicBpmText;
    public string artWriter;
    public string description;
    public string chartWriter;
    public string chartLevel;
    public Hard hard;

    /// <summary>The chart's own start delay in seconds.</summary>
    public float offset;

    /// <summary>Length of the song in seconds.</summary>
    public float musicLength;

    public int noteCount;
    public int trueNoteCount;
    public int trueTapCount;
    public int trueHoldCount;
    public int trueDragCount;
    public int trueFlickCount;
    public int trueFullFlickCount;
    public int truePointCount;
    public int fakeNoteCount;
    public int fakeTapCount;
    public int fakeHoldCount;
    public int fakeDragCount;
    public int fakeFlickCount;
    public int fakeFullFlickCount;
    public int fakePointCount;

    /// <summary>Every text empty, every number 0.</summary>
    public MetaData()
    {
        musicName = string.Empty;
        musicWriter = string.Empty;
        musicBpmText = string.Empty;
        artWriter = string.Empty;
        description = string.Empty;
        chartWriter = string.Empty;
        chartLevel = string.Empty;
    }

    /// <summary>A copy of <paramref name="metaData"/> (texts shared); the defaults when it is null.</summary>
    public MetaData(MetaData? metaData)
        : this()
    {
        if (metaData is null)
        {
            return;
        }

        musicName = metaData.musicName;
        musicWriter = metaData.musicWriter;
        musicBpmText = metaData.musicBpmText;
        artWriter = metaData.artWriter;
        description = metaData.description;
        chartWriter = metaData.chartWriter;
        chartLevel = metaData.chartLevel;
        hard = metaData.hard;
        offset = metaData.offset;
        musicLength = metaData.musicLength;
        noteCount = metaData.noteCount;
        trueNoteCount = metaData.trueNoteCount;
        trueTapCount = metaData.trueTapCount;
        trueHoldCount = metaData.trueHoldCount;
        trueDragCount = metaData.trueDragCount;
        trueFlickCount = metaData.trueFlickCount;
        trueFullFlickCount = metaData.trueFullFlickCount;
        truePointCount = metaData.truePointCount;
        fakeNoteCount = metaData.fakeNoteCount;
        fakeTapCount = metaData.fakeTapCount;
        fakeHoldCount = metaData.fakeHoldCount;
        fakeDragCount = metaData.fakeDragCount;
        fakeFlickCount = metaData.fakeFlickCount;
        fakeFullFlickCount = metaData.fakeFullFlickCount;
        fakePointCount = metaData.fakePointCount;
    }
}
