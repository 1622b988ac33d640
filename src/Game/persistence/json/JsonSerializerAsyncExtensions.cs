using System.Text;
using Newtonsoft.Json;

namespace UtilityCode;

/// <summary>
/// Reads and writes JSON on the worker-thread pool. Each operation resumes on the caller's
/// synchronization context (the main thread's, in the game). A null <see cref="JsonSerializerSettings"/>
/// means the serializer's default configuration. Streams handed in are closed afterwards, also
/// after an error; errors are not caught.
/// </summary>
public static class JsonSerializerAsyncExtensions
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Reads one value of type <typeparamref name="T"/> from the stream and closes it.</summary>
    public static async Task<T?> DeserializeJsonAsync<T>(this Stream stream, JsonSerializerSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return await Task.Run(() =>
        {
            try
            {
                using var text = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                using var reader = new JsonTextReader(text);
                return CreateSerializer(settings).Deserialize<T>(reader);
            }
            finally
            {
                stream.Dispose();
            }
        });
    }

    /// <summary>Reads one value from bytes[index .. index + count).</summary>
    public static async Task<T?> DeserializeJsonAsync<T>(this byte[] bytes, int index, int count, JsonSerializerSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var stream = new MemoryStream(bytes, index, count, writable: false);
        return await stream.DeserializeJsonAsync<T>(settings);
    }

    /// <summary>Reads one value from the whole byte array.</summary>
    public static async Task<T?> DeserializeJsonAsync<T>(this byte[] bytes, JsonSerializerSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return await bytes.DeserializeJsonAsync<T>(0, bytes.Length, settings);
    }

    /// <summary>Reads one value from JSON text.</summary>
    public static async Task<T?> DeserializeJsonAsync<T>(this string text, JsonSerializerSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        return await Utf8NoBom.GetBytes(text).DeserializeJsonAsync<T>(settings);
    }

    /// <summary>Writes the instance to the stream as UTF-8 without a byte-order mark and closes it.</summary>
    public static async Task SerializeToJsonAsync<T>(this T instance, Stream stream, JsonSerializerSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        await Task.Run(() =>
        {
            try
            {
                using var writer = new StreamWriter(stream, Utf8NoBom);
                CreateSerializer(settings).Serialize(writer, instance, typeof(T));
            }
            finally
            {
                stream.Dispose();
            }
        });
    }

    /// <summary>The instance as UTF-8 JSON bytes.</summary>
    public static async Task<byte[]> SerializeToJsonBytesAsync<T>(this T instance, JsonSerializerSettings? settings = null)
    {
        using var stream = new MemoryStream();
        await instance.SerializeToJsonAsync(stream, settings);
        return stream.ToArray();
    }

    /// <summary>The instance as JSON text.</summary>
    public static async Task<string> SerializeToJsonStringAsync<T>(this T instance, JsonSerializerSettings? settings = null)
    {
        byte[] bytes = await instance.SerializeToJsonBytesAsync(settings);
        return Encoding.UTF8.GetString(bytes);
    }

    private static JsonSerializer CreateSerializer(JsonSerializerSettings? settings) =>
        settings is null ? JsonSerializer.Create() : JsonSerializer.Create(settings);
}
