using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using Newtonsoft.Json;
using UtilityCode;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// The gameplay tuning values, read from the "ValueManager" configuration section when the manager comes to
/// life, and the display's refresh rate computed then.
/// </summary>
[ConfigSection("ValueManager")]
public class ValueManager : SceneSingleton<ValueManager>, IScoreTuning, ICurveTuning
{
    /// <summary>计算面积的精细度</summary>
    [Between(0.0001, 1)]
    public float calculatedAreaRange;
    /// <summary>保留多少位，和上边的有强关联，如0.1就保留1位，0.01就2位，以此类推</summary>
    [Between(0, 15)]
    public int reservedBits;
    /// <summary>方框的精细程度</summary>
    [Between(0.001, 1)]
    public float boxFineness;
    /// <summary>每帧划多少算移动中</summary>
    [Between(0, 100)]
    public float flickRange;
    /// <summary>最多处理多少个手指</summary>
    [Between(1, 64)]
    public int maxSpeckleCount;
    /// <summary>手指按下后我要保存多少秒的位置</summary>
    [Between(0.1, 10)]
    public float fingerSavePosition;
    /// <summary>音符渲染小层，每一大层有多少小层,方框默认占用一层，所以音符赋值的之后长度应当为总长度-1，比如3层，框用一层，音符就只能用两层，代表层级的数组长度就是2而不是3</summary>
    [Between(2, 100)]
    public int noteRendererOrder;
    /// <summary>因为编辑器检测屏幕刷新了始终是0，所以这里手动设置编辑器目标FPS</summary>
    [Between(1, 1000)]
    public int editorTargetFPS;
    /// <summary>Runtime目标FPS</summary>
    [Between(10, 10000)]
    public int fps;
    /// <summary>Good判定为Perfect的百分之多少，这里输入0-1之间的数据表示百分比</summary>
    [Between(0, 1)]
    public float goodJudgePercent;
    /// <summary>判定线上边的空间判定范围，世界坐标为主</summary>
    [Between(0.001, 20)]
    public float onlineJudgeRange;
    /// <summary>判定线下边的空间判定范围，世界坐标为主</summary>
    [Between(-20, -0.001)]
    public float offlineJudgeRange;
    /// <summary>音符右边的空间判定范围，世界坐标为主</summary>
    [Between(0.001, 20)]
    public float noteRightJudgeRange;
    /// <summary>音符左边的空间判定范围，世界坐标为主</summary>
    [Between(-20, -0.001)]
    public float noteLeftJudgeRange;
    [Between(0.001, 20)]
    public float fullFlickNoteRightJudgeRange;
    [Between(-20, -0.001)]
    public float fullFlickNoteLeftJudgeRange;
    /// <summary>当前系统的目标帧率</summary>
    [JsonIgnore]
    public int currentTargetFPS;
    public Color perfectJudge;
    public Color goodJudge;
    public Color badJudge;
    /// <summary>other判定的打击特效的颜色（错误判定，不应该出现，方便Debug）</summary>
    public Color otherJudge;
    /// <summary>打击特效的大小</summary>
    [Between(0.01, 20)]
    public float hitEffectScale;
    /// <summary>Hold音符判定手指离开多长时间重新放回去是为不Miss</summary>
    [Between(0.001, 5)]
    public float holdLeaveScreenTime;
    /// <summary>Hold音符的特效播放间隔多长时间</summary>
    [Between(0.01, 5)]
    public float holdHitEffectCdTime;
    [Between(1, 1000)]
    public int tapWeight;
    [Between(1, 1000)]
    public int holdWeight;
    [Between(1, 1000)]
    public int dragWeight;
    [Between(1, 1000)]
    public int flickWeight;
    [Between(1, 1000)]
    public int fullFlickWeight;
    [Between(1, 1000)]
    public int pointWeight;

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        Config.Apply(this);
        Tuning.Score = this;
        Tuning.Curve = this;
        Application.targetFrameRate = fps;
        currentTargetFPS = Application.isEditor ? editorTargetFPS : RefreshRateToFps(Screen.currentResolution.refreshRateRatio);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Tuning.Score, this) || ReferenceEquals(Tuning.Curve, this))
        {
            Tuning.Reset();
        }
    }

    /// <summary>The configured values on an instance of their own, outside any scene (for scoring and tools when no play runs).</summary>
    public static ValueManager Configured() => Config.Load<ValueManager>();

    int IScoreTuning.TapWeight => tapWeight;
    int IScoreTuning.HoldWeight => holdWeight;
    int IScoreTuning.DragWeight => dragWeight;
    int IScoreTuning.FlickWeight => flickWeight;
    int IScoreTuning.FullFlickWeight => fullFlickWeight;
    int IScoreTuning.PointWeight => pointWeight;
    float IScoreTuning.GoodJudgePercent => goodJudgePercent;
    float ICurveTuning.CalculatedAreaRange => calculatedAreaRange;
    int ICurveTuning.ReservedBits => reservedBits;

    /// <summary>The refresh rate as a whole number of frames per second: the ratio divided in double precision, truncated.</summary>
    public static int RefreshRateToFps(RefreshRate rate)
    {
        if (rate.denominator == 0 || rate.numerator == 0)
        {
            Debug.LogWarning("ValueManager: the display reports no refresh rate; assuming 60 Hz.");
            return 60;
        }
        return (int)((double)rate.numerator / rate.denominator);
    }
}
