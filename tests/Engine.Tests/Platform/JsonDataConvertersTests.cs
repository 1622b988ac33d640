/*
 * Checks that JsonDataConverters.LeaveOut takes the binary, data set and data table converters out
 * of the built-in list, while an ordinary record is still written and read in the same form.
 */
using Framebeat.Engine.Configuration;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Serialization;

namespace Framebeat.Engine.Tests.Platform;

public class JsonDataConvertersTests
{
    private enum Kind { Tap, Hold }

    /// <summary>
    /// Its values cover forms that are easy to change by accident: NaN is written as a string, Hold
    /// as its number 1, and the bytes 1, 2, 3 as the base64 text AQID.
    /// </summary>
    private sealed class Record
    {
        public float speed = 1f;
        public double offset = double.NaN;
        public Kind kind = Kind.Hold;
        public byte[] data = [1, 2, 3];
        public KeyValuePair<string, int> pair = new("a", 1);
        public Dictionary<string, int> counts = new() { ["perfect"] = 3 };
    }

    [Fact]
    public void OnlyTheDataConvertersAreLeftOutAndTheFormsStay()
    {
        JsonDataConverters.LeaveOut();

        Assert.DoesNotContain(JsonDataConverters.BuiltIn, c => c is BinaryConverter or DataSetConverter or DataTableConverter);
        Assert.Contains(JsonDataConverters.BuiltIn, c => c is KeyValuePairConverter);
        // A second call finds nothing left to remove, so it returns 0.
        Assert.Equal(0, JsonDataConverters.LeaveOut());
        var settings = new JsonSerializerSettings { ContractResolver = new DefaultContractResolver() };
        const string json = """{"speed":1.0,"offset":"NaN","kind":1,"data":"AQID","pair":{"Key":"a","Value":1},"counts":{"perfect":3}}""";
        Assert.Equal(json, JsonConvert.SerializeObject(new Record(), settings));
        var back = JsonConvert.DeserializeObject<Record>(json, settings)!;
        Assert.Equal(("a", 1), (back.pair.Key, back.pair.Value));
        Assert.Equal([1, 2, 3], back.data);
    }
}
