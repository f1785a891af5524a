using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kitchenette.Engine;

/// <summary>
/// Key-value preferences (strings, ints, floats), kept in one JSON file in the data folder. Writes go
/// through a temporary file and a rename, so a crash leaves the old file or the new one, never half of one.
/// A damaged file is logged and read as empty.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind { String, Int, Float }

    /// <summary>
    /// Values are held as culture-independent text next to their kind. Keys compare ordinally, so
    /// "Volume" and "volume" are separate entries.
    /// </summary>
    private readonly Dictionary<string, (Kind kind, string value)> values = new(StringComparer.Ordinal);
    private readonly string? path;
    /// <summary>
    /// Set by changes and cleared only after a successful write, so a failed Save is tried again by
    /// the next one.
    /// </summary>
    private bool dirty;

    public PreferenceStore(string? filePath)
    {
        path = filePath;
        Load();
    }

    public string? FilePath => path;

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preferences file {path} could not be read and was ignored: {e.Message}");
            return;
        }
        var problem = Read(bytes, values);
        if (problem == null) return;
        // The next save rewrites the file from what could be kept, even if nothing changes before then.
        dirty = true;
        Debug.LogError($"Preferences file {path} is damaged; kept {values.Count} readable entries: {problem}");
    }

    /// <summary>
    /// Reads entries one at a time, so a damaged file still yields everything before the damage. A repeated key
    /// keeps its last value; an entry of an unknown type or with a value of the wrong kind is skipped.
    /// Returns what was wrong with the file, or null when it was entirely sound.
    /// </summary>
    private static string? Read(byte[] bytes, Dictionary<string, (Kind kind, string value)> into)
    {
        string? problem = null;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "the top level is not an object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString() ?? "";
                if (!reader.Read()) return "the file ends inside an entry";
                using var entry = JsonDocument.ParseValue(ref reader);
                if (into.ContainsKey(key)) problem ??= $"the key \"{key}\" is repeated";
                if (ReadEntry(entry.RootElement) is { } value) into[key] = value;
                else
                {
                    into.Remove(key);
                    problem ??= $"the entry \"{key}\" is not a typed value";
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) return "the file ends early";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: text that is not valid UTF-8 inside a key or a string.
            return e.Message;
        }
        return problem;
    }

    private static (Kind kind, string value)? ReadEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!e.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String) return null;
        if (!e.TryGetProperty("v", out var v)) return null;
        switch (t.GetString())
        {
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l):
                return (Kind.Int, l.ToString(CultureInfo.InvariantCulture));
            case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d):
                return (Kind.Float, d.ToString("R", CultureInfo.InvariantCulture));
            case "s" when v.ValueKind == JsonValueKind.String:
                return (Kind.String, v.GetString() ?? "");
            default:
                return null;
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty = true;
    }

    /// <summary>
    /// Ignores the kind: after SetInt("n", 5) this returns "5", whereas GetFloat("n") returns its
    /// default because numeric getters require their own kind.
    /// </summary>
    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var e) ? e.value : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        if (e.kind == Kind.Int && long.TryParse(e.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return (int)l;
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        if (e.kind == Kind.Float && double.TryParse(e.value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return (float)d;
        return defaultValue;
    }

    public void SetString(string key, string value)
    {
        values[key] = (Kind.String, value ?? "");
        dirty = true;
    }

    public void SetInt(string key, int value)
    {
        values[key] = (Kind.Int, value.ToString(CultureInfo.InvariantCulture));
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        // Widening to double and writing round-trip digits keeps the float exact: 0.1f is stored
        // as 0.10000000149011612 and narrows back to 0.1f.
        values[key] = (Kind.Float, ((double)value).ToString("R", CultureInfo.InvariantCulture));
        dirty = true;
    }

    /// <summary>Writes the file if anything changed since the last write.</summary>
    public void Save()
    {
        if (!dirty || path == null) return;
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            JsonNode v;
            if (kind == Kind.Float)
            {
                double d = double.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);
                // JSON has no form for these; the key reads as its default after a restart.
                if (!double.IsFinite(d)) continue;
                v = JsonValue.Create(d);
            }
            else v = kind == Kind.Int ? JsonValue.Create(long.Parse(value, CultureInfo.InvariantCulture)) : JsonValue.Create(value);
            root[key] = new JsonObject { ["t"] = kind switch { Kind.Int => "i", Kind.Float => "f", _ => "s" }, ["v"] = v };
        }
        try
        {
            AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preferences could not be written: {e.Message}");
        }
    }
}
