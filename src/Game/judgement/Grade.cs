using Data.Enumerate;
using UtilityCode;

namespace Data.ArchiveData;

/// <summary>
/// The score record of one play: judgements by kind, the combo, the chart's note counts and the
/// derived score (out of 1,000,000) and accuracy. Stored in the archive as JSON: the fields in
/// declaration order, then the readable properties; of those only <see cref="Combo"/> is read back.
/// </summary>
/// <remarks>
/// Weights and the value of a Good come from <see cref="Tuning.Score"/> (or an explicit
/// <see cref="IScoreTuning"/> through the Get… methods). The display is refreshed through
/// <see cref="Refreshed"/>, which the gameplay screen subscribes to while it is alive.
/// </remarks>
public class Grade
{
    public const string PerfectKindError = "如果你看到这条消息,请截图并在群里Orvantel进行反馈\n加分出错:Perfect但未找到音符类型";
    public const string GoodKindError = "如果你看到这条消息,请截图并在群里Orvantel进行反馈\n加分出错:Good但未找到音符类型";
    public const string BadKindError = "如果你看到这条消息,请截图并在群里Orvantel进行反馈\n加分出错:Bad但未找到音符类型";
    public const string MissKindError = "如果你看到这条消息,请截图并在群里Orvantel进行反馈\n加分出错:Miss但未找到音符类型";

    /// <summary>The points shared by the weighted Perfects.</summary>
    public const float WeightedPoints = 350000f;

    public int tapPerfect;
    public int holdPerfect;
    public int dragPerfect;
    public int flickPerfect;
    public int fullFlickPerfect;
    public int pointPerfect;

    public int tapGood;
    public int holdGood;
    public int pointGood;

    public int tapEarlyGood;
    public int holdEarlyGood;
    public int pointEarlyGood;

    public int tapLateGood;
    public int holdLateGood;
    public int pointLateGood;

    public int tapBad;
    public int tapEarlyBad;
    public int tapLateBad;

    public int pointBad;
    public int pointEarlyBad;
    public int pointLateBad;

    public int tapMiss;
    public int holdMiss;
    public int dragMiss;
    public int flickMiss;
    public int fullFlickMiss;
    public int pointMiss;

    public int combo;
    public int maxCombo;

    public int tapCount;
    public int holdCount;
    public int dragCount;
    public int flickCount;
    public int fullFlickCount;
    public int pointCount;

    /// <summary>Cached points per weighted Perfect; −1 until first computed.</summary>
    public float delta = -1f;

    public Grade()
    {
    }

    /// <summary>A full copy of <paramref name="other"/>: every counter and <see cref="delta"/>.</summary>
    public Grade(Grade other) => CopyFrom(other);

    /// <summary>Makes this record a full copy of <paramref name="other"/> (every counter and <see cref="delta"/>) without allocating.</summary>
    public void CopyFrom(Grade other)
    {
        ArgumentNullException.ThrowIfNull(other);
        tapPerfect = other.tapPerfect;
        holdPerfect = other.holdPerfect;
        dragPerfect = other.dragPerfect;
        flickPerfect = other.flickPerfect;
        fullFlickPerfect = other.fullFlickPerfect;
        pointPerfect = other.pointPerfect;
        tapGood = other.tapGood;
        holdGood = other.holdGood;
        pointGood = other.pointGood;
        tapEarlyGood = other.tapEarlyGood;
        holdEarlyGood = other.holdEarlyGood;
        pointEarlyGood = other.pointEarlyGood;
        tapLateGood = other.tapLateGood;
        holdLateGood = other.holdLateGood;
        pointLateGood = other.pointLateGood;
        tapBad = other.tapBad;
        tapEarlyBad = other.tapEarlyBad;
        tapLateBad = other.tapLateBad;
        pointBad = other.pointBad;
        pointEarlyBad = other.pointEarlyBad;
        pointLateBad = other.pointLateBad;
        tapMiss = other.tapMiss;
        holdMiss = other.holdMiss;
        dragMiss = other.dragMiss;
        flickMiss = other.flickMiss;
        fullFlickMiss = other.fullFlickMiss;
        pointMiss = other.pointMiss;
        combo = other.combo;
        maxCombo = other.maxCombo;
        tapCount = other.tapCount;
        holdCount = other.holdCount;
        dragCount = other.dragCount;
        flickCount = other.flickCount;
        fullFlickCount = other.fullFlickCount;
        pointCount = other.pointCount;
        delta = other.delta;
    }

    /// <summary>Raised after every <see cref="AddScore"/> that names a known judgement.</summary>
    public static event ScoreRefreshHandler? Refreshed;

    /// <summary>Where the errors of impossible note kinds are written: the engine's error log.</summary>
    public static Action<string> ErrorLog { get; set; } = static message => Framebeat.Engine.Debug.LogError(message);

    public int Perfect => tapPerfect + holdPerfect + dragPerfect + flickPerfect + fullFlickPerfect + pointPerfect;

    public int Good => tapGood + holdGood + pointGood;

    public int EarlyGood => tapEarlyGood + holdEarlyGood + pointEarlyGood;

    public int LateGood => tapLateGood + holdLateGood + pointLateGood;

    public int Bad => tapBad + pointBad;

    public int EarlyBad => tapEarlyBad + pointEarlyBad;

    public int LateBad => tapLateBad + pointLateBad;

    public int Miss => tapMiss + holdMiss + dragMiss + flickMiss + fullFlickMiss + pointMiss;

    /// <summary>The current combo; setting it raises <see cref="maxCombo"/> when it is larger.</summary>
    public int Combo
    {
        get => combo;
        set
        {
            combo = value;
            if (value > maxCombo)
            {
                maxCombo = value;
            }
        }
    }

    public int JudgedTapCount => tapPerfect + tapGood + tapBad + tapMiss;

    public int JudgedHoldCount => holdPerfect + holdGood + holdMiss;

    public int JudgedDragCount => dragPerfect + dragMiss;

    public int JudgedFlickCount => flickPerfect + flickMiss;

    public int JudgedFullFlickCount => fullFlickPerfect + fullFlickMiss;

    /// <summary>Point notes judged so far; Point Bads are not counted.</summary>
    public int JudgedPointCount => pointPerfect + pointGood + pointMiss;

    public int NoteCount => tapCount + holdCount + dragCount + flickCount + fullFlickCount + pointCount;

    /// <summary>Accuracy over the notes judged so far (not a number before any judgement).</summary>
    public float Accuracy => GetAccuracy(Tuning.Score);

    /// <summary>Points per weighted Perfect; computed once and kept in <see cref="delta"/>.</summary>
    public float Delta => GetDelta(Tuning.Score);

    /// <summary>The score out of 1,000,000.</summary>
    public float Score => GetScore(Tuning.Score);

    /// <summary>Sets every counter to 0 and <see cref="delta"/> to −1.</summary>
    public void Reset()
    {
        tapPerfect = holdPerfect = dragPerfect = flickPerfect = fullFlickPerfect = pointPerfect = 0;
        tapGood = holdGood = pointGood = 0;
        tapEarlyGood = holdEarlyGood = pointEarlyGood = 0;
        tapLateGood = holdLateGood = pointLateGood = 0;
        tapBad = tapEarlyBad = tapLateBad = 0;
        pointBad = pointEarlyBad = pointLateBad = 0;
        tapMiss = holdMiss = dragMiss = flickMiss = fullFlickMiss = pointMiss = 0;
        combo = maxCombo = 0;
        tapCount = holdCount = dragCount = flickCount = fullFlickCount = pointCount = 0;
        delta = -1f;
    }

    /// <summary>Counts one judgement and refreshes the display.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The judgement is not one of the four.</exception>
    public void AddScore(NoteType noteType, NoteJudge noteJudge, bool isEarly)
    {
        switch (noteJudge)
        {
            case NoteJudge.Perfect:
                AddPerfect(noteType);
                break;
            case NoteJudge.Good:
                AddGood(noteType, isEarly);
                break;
            case NoteJudge.Bad:
                AddBad(noteType, isEarly);
                break;
            case NoteJudge.Miss:
                AddMiss(noteType);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(noteJudge), noteJudge, null);
        }

        ScoreRefreshHandler? refreshed = Refreshed;
        refreshed?.Invoke(this, combo, Score, Accuracy);
    }

    /// <summary>Points per weighted Perfect with the weights of <paramref name="tuning"/>; computed once.</summary>
    public float GetDelta(IScoreTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        if (delta < 0f)
        {
            int weights = (tuning.TapWeight * tapCount) + (tuning.HoldWeight * holdCount)
                + (tuning.DragWeight * dragCount) + (tuning.FlickWeight * flickCount)
                + (tuning.FullFlickWeight * fullFlickCount) + (tuning.PointWeight * pointCount);
            delta = WeightedPoints / weights;
        }

        return delta;
    }

    /// <summary>The accuracy with the Good value of <paramref name="tuning"/>.</summary>
    public float GetAccuracy(IScoreTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        float judged = JudgedTapCount + JudgedHoldCount + JudgedDragCount + JudgedFlickCount + JudgedFullFlickCount + JudgedPointCount;
        return ((tuning.GoodJudgePercent * Good) + Perfect) / judged;
    }

    /// <summary>
    /// The score with <paramref name="tuning"/>: 500,000 for accuracy over the whole chart, 150,000 for the highest
    /// combo and 350,000 shared by the weighted Perfects. A play with every note Perfect scores the full 1,000,000
    /// exactly (the single-precision sum of its parts can land a few hundredths either side of it); any other play
    /// scores the sum.
    /// </summary>
    public float GetScore(IScoreTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        if (IsAllPerfect())
        {
            GetDelta(tuning);
            return MaxScore;
        }
        float notes = NoteCount;
        float d = GetDelta(tuning);
        return ((tuning.GoodJudgePercent * Good) + Perfect) / notes * 500000f
            + (maxCombo * 150000f / notes)
            + (d * (tuning.TapWeight * tapPerfect))
            + (d * (tuning.HoldWeight * holdPerfect))
            + (d * (tuning.DragWeight * dragPerfect))
            + (d * (tuning.FlickWeight * flickPerfect))
            + (d * (tuning.FullFlickWeight * fullFlickPerfect))
            + (d * (tuning.PointWeight * pointPerfect));
    }

    /// <summary>The score of a play with every note Perfect.</summary>
    public const float MaxScore = 1_000_000f;

    /// <summary>True when every note of the chart, of every kind, was judged Perfect (and nothing else was judged). A method: the archive's form of the record holds no more members.</summary>
    public bool IsAllPerfect() => NoteCount > 0 && Good == 0 && Bad == 0 && Miss == 0
        && tapPerfect == tapCount && holdPerfect == holdCount && dragPerfect == dragCount
        && flickPerfect == flickCount && fullFlickPerfect == fullFlickCount && pointPerfect == pointCount;

    /// <summary>The rank of this result with the tuning in force.</summary>
    public ScoreRank GetScoreRank() => GetScoreRank(Tuning.Score);

    /// <summary>AP or FC without Bad and Miss, otherwise S, A, B, C or F by score.</summary>
    public ScoreRank GetScoreRank(IScoreTuning tuning)
    {
        if (Miss == 0 && Bad == 0)
        {
            return Good == 0 ? ScoreRank.AP : ScoreRank.FC;
        }

        float score = GetScore(tuning);
        return score switch
        {
            >= 800000f => ScoreRank.S,
            >= 700000f => ScoreRank.A,
            >= 600000f => ScoreRank.B,
            >= 500000f => ScoreRank.C,
            _ => ScoreRank.F,
        };
    }

    private void AddPerfect(NoteType noteType)
    {
        switch (noteType)
        {
            case NoteType.Tap:
                tapPerfect++;
                break;
            case NoteType.Hold:
                holdPerfect++;
                break;
            case NoteType.Drag:
                dragPerfect++;
                break;
            case NoteType.Flick:
                flickPerfect++;
                break;
            case NoteType.Point:
                pointPerfect++;
                break;
            case NoteType.FullFlickPink:
            case NoteType.FullFlickBlue:
                fullFlickPerfect++;
                break;
            default:
                ErrorLog(PerfectKindError);
                return;
        }

        Combo = combo + 1;
    }

    private void AddGood(NoteType noteType, bool isEarly)
    {
        switch (noteType)
        {
            case NoteType.Point:
                pointGood++;
                if (isEarly)
                {
                    pointEarlyGood++;
                }
                else
                {
                    pointLateGood++;
                }

                break;
            case NoteType.Hold:
                holdGood++;
                if (isEarly)
                {
                    holdEarlyGood++;
                }
                else
                {
                    holdLateGood++;
                }

                break;
            case NoteType.Tap:
                tapGood++;
                if (isEarly)
                {
                    tapEarlyGood++;
                }
                else
                {
                    tapLateGood++;
                }

                break;
            default:
                ErrorLog(GoodKindError);
                return;
        }

        Combo = combo + 1;
    }

    private void AddBad(NoteType noteType, bool isEarly)
    {
        switch (noteType)
        {
            case NoteType.Point:
                pointBad++;
                if (isEarly)
                {
                    pointEarlyBad++;
                }
                else
                {
                    pointLateBad++;
                }

                break;
            case NoteType.Tap:
                tapBad++;
                if (isEarly)
                {
                    tapEarlyBad++;
                }
                else
                {
                    tapLateBad++;
                }

                Combo = 0;
                break;
            default:
                ErrorLog(BadKindError);
                break;
        }
    }

    private void AddMiss(NoteType noteType)
    {
        switch (noteType)
        {
            case NoteType.Tap:
                tapMiss++;
                break;
            case NoteType.Hold:
                holdMiss++;
                break;
            case NoteType.Drag:
                dragMiss++;
                break;
            case NoteType.Flick:
                flickMiss++;
                break;
            case NoteType.Point:
                pointMiss++;
                break;
            case NoteType.FullFlickPink:
            case NoteType.FullFlickBlue:
                fullFlickMiss++;
                break;
            default:
                ErrorLog(MissKindError);
                return;
        }

        Combo = 0;
    }
}
