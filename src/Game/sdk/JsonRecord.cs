using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kovalto;

/// <summary>
/// The JSON form of plain records: one member per public field, in declaration order, named as the field.
/// Reading accepts members in any order and leaves absent fields at their defaults.
/// </summary>
public static class JsonRecord
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    // Records are their public fields: computed properties (a record's helpers) are neither written nor read.
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is System.Reflection.PropertyInfo) info.Properties.RemoveAt(i);
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static byte[] ToBytes<T>(T value) => Encoding.UTF8.GetBytes(ToJson(value));

    /// <summary>Reads a record; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options)
        ?? throw new JsonException("the JSON text holds no value");

    public static T FromBytes<T>(byte[] bytes) => FromJson<T>(Encoding.UTF8.GetString(bytes));
}

/// <summary>Reads JSON texts whose top level is an array.</summary>
public static class JsonHelper
{
    public sealed class Wrapper<T>
    {
        public T[] array = [];
    }

    public static T[] getJsonArray<T>(string json) => JsonRecord.FromJson<Wrapper<T>>("{ \"array\": " + json + "}").array;
}
