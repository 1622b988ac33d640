using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Framebeat.Engine.Configuration;

/// <summary>
/// The declared rules of a record's members (<see cref="BetweenAttribute"/> and the others) applied to the values it
/// holds now, for records that come from elsewhere than a configuration file (a save archive's settings, say).
/// </summary>
public static class ConfigCheck
{
    private static readonly JsonSerializer Serializer = CreateSerializer();

    /// <summary>Each member of <paramref name="record"/> whose value breaks its rules, with what is wrong ("is NaN, not a finite number").</summary>
    public static IReadOnlyList<(string Member, string Problem)> Faults(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var faults = new List<(string, string)>();
        foreach (var member in ConfigMember.Of(record.GetType()))
        {
            var value = member.Get(record);
            JToken token;
            try
            {
                // A float that is not finite is written as a JSON text ("NaN"); read back as such it fails as what it is.
                token = value switch
                {
                    null => JValue.CreateNull(),
                    float f when !float.IsFinite(f) => new JValue((double)f),
                    double d when !double.IsFinite(d) => new JValue(d),
                    _ => JToken.FromObject(value, Serializer),
                };
            }
            catch (JsonException)
            {
                faults.Add((member.Name, "cannot be written"));
                continue;
            }
            if (ConfigRules.Check(token, member, Serializer, secret: false) is { } problem)
            {
                faults.Add((member.Name, problem));
            }
        }
        return faults;
    }

    private static JsonSerializer CreateSerializer()
    {
        var serializer = new JsonSerializer();
        serializer.Converters.Add(new ColorJsonConverter());
        return serializer;
    }
}
