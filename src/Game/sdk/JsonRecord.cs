using System.Reflection;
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
        TypeInfoResolver = JsonTypeInfoResolver.Combine(JsonRecordTypes.Default, new DefaultJsonTypeInfoResolver()).WithAddedModifier(FieldsOnly),
    };

    // Records are their public fields: computed properties (a record's helpers) are neither written nor read.
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is System.Reflection.PropertyInfo) info.Properties.RemoveAt(i);
        NoNullsWhereNoneAreDeclared(info);
    }

    // A member written as null ("apiURL": null) reads as its default when the field is not declared nullable, and
    // null entries are dropped from such arrays: code reading a record never meets a null it was promised not to.
    private static void NoNullsWhereNoneAreDeclared(JsonTypeInfo info)
    {
        var nullability = new NullabilityInfoContext();
        var fields = new List<FieldInfo>();
        foreach (var p in info.Properties)
        {
            if (p.AttributeProvider is not FieldInfo f || f.FieldType.IsValueType) continue;
            var n = nullability.Create(f);
            bool elementsNotNull = n.ElementType is { ReadState: NullabilityState.NotNull } && !f.FieldType.GetElementType()!.IsValueType;
            if (n.ReadState == NullabilityState.NotNull || elementsNotNull) fields.Add(f);
        }
        if (fields.Count == 0 || info.CreateObject == null) return;
        var create = info.CreateObject;
        var previous = info.OnDeserialized;
        info.OnDeserialized = obj =>
        {
            object? fresh = null;
            foreach (var f in fields)
            {
                var value = f.GetValue(obj);
                if (value == null)
                {
                    fresh ??= create();
                    f.SetValue(obj, f.GetValue(fresh));
                }
                else if (value is Array a && a.Rank == 1 && Array.IndexOf(a, null) >= 0)
                {
                    var kept = new List<object>();
                    foreach (var item in a) if (item != null) kept.Add(item);
                    var copy = Array.CreateInstance(a.GetType().GetElementType()!, kept.Count);
                    for (int i = 0; i < kept.Count; i++) copy.SetValue(kept[i], i);
                    f.SetValue(obj, copy);
                }
            }
            previous?.Invoke(obj);
        };
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static byte[] ToBytes<T>(T value) => Encoding.UTF8.GetBytes(ToJson(value));

    /// <summary>Reads a record; throws <see cref="JsonException"/> (and only that) on malformed text.</summary>
    public static T FromJson<T>(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("the JSON text holds no value");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            throw new JsonException(e.Message, e);
        }
    }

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
