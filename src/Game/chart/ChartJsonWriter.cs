using System.Reflection;
using Framebeat.Engine.Animation;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Data.ChartData;

/// <summary>
/// Writes a chart or its metadata as the JSON document the readers take: compact, the records' public fields
/// under their own names, enumerations as integers, curves as their keys and wrap modes. The records' derived
/// properties (cached counts, hold and end times) are not written.
/// </summary>
public static class ChartJsonWriter
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        ContractResolver = new FieldsOnly(),
        Formatting = Formatting.None,
    };

    public static string Write(ChartData chart)
    {
        ArgumentNullException.ThrowIfNull(chart);
        return JsonConvert.SerializeObject(chart, Settings);
    }

    public static string Write(MetaData meta)
    {
        ArgumentNullException.ThrowIfNull(meta);
        return JsonConvert.SerializeObject(meta, Settings);
    }

    /// <summary>Public fields of the chart records; a curve's keys and wrap modes.</summary>
    private sealed class FieldsOnly : DefaultContractResolver
    {
        protected override List<MemberInfo> GetSerializableMembers(Type objectType)
        {
            if (objectType == typeof(AnimationCurve))
            {
                return
                [
                    typeof(AnimationCurve).GetProperty(nameof(AnimationCurve.keys))!,
                    typeof(AnimationCurve).GetProperty(nameof(AnimationCurve.preWrapMode))!,
                    typeof(AnimationCurve).GetProperty(nameof(AnimationCurve.postWrapMode))!,
                ];
            }

            return [.. objectType.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false))];
        }
    }
}
