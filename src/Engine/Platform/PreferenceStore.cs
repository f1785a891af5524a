/*
 * Keeps typed preferences in memory and mirrors them to a JSON file. The constructor loads the
 * file once; after that getters and setters work on the dictionary alone, and changes reach the
 * disk only when Save is called. Each entry is written as an object with a type letter "t" (i, f
 * or s) and a value "v". With a null path the store works in memory only.
 */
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
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                // Entries that aren't objects, lack a value or have an unknown type letter are
                // skipped without rejecting the file. The next write leaves them out, because Save
                // rebuilds the file from the dictionary.
                if (node is not JsonObject o) continue;
                var type = o["t"]?.GetValue<string>();
                var v = o["v"];
                if (v == null) continue;
                switch (type)
                {
                    // A value that doesn't fit its type letter, such as 1.5 under "i", throws and
                    // so discards the whole file, not just this entry.
                    case "i": values[key] = (Kind.Int, v.GetValue<long>().ToString(CultureInfo.InvariantCulture)); break;
                    case "f": values[key] = (Kind.Float, v.GetValue<double>().ToString("R", CultureInfo.InvariantCulture)); break;
                    case "s": values[key] = (Kind.String, v.GetValue<string>()); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            // Drops entries read before the failure, so the store is never half loaded. The dirty
            // flag stays false, so the damaged file remains on disk until a change is saved.
            values.Clear();
            Debug.LogError($"Preferences file {path} is damaged and was ignored: {e.Message}");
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
        // Sorted by key so that the same preferences give the same file, whatever order they were
        // set in.
        foreach (var (key, (kind, value)) in values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            JsonNode v = kind switch
            {
                Kind.Int => JsonValue.Create(long.Parse(value, CultureInfo.InvariantCulture)),
                Kind.Float => JsonValue.Create(double.Parse(value, CultureInfo.InvariantCulture)),
                _ => JsonValue.Create(value),
            };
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
