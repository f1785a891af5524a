using System.Globalization;
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette;

/// <summary>
/// The clip table of the sound system, read from the resources folder: the index "Sounds/clips" lists
/// "id name file loop" per line ('#' starts a comment), and each file is a WAV beside it.
/// </summary>
public static class ClipTable
{
    public const string Folder = "Sounds";
    public const string IndexPath = Folder + "/clips";
    /// <summary>Ids index an array of clips, so a stray huge id would ask for gigabytes; the game uses a few dozen.</summary>
    public const int MaxId = 4095;

    /// <summary>One line of the index.</summary>
    public readonly record struct Entry(int Id, string Name, string File, bool Loop);

    /// <summary>Parses the index; malformed lines are logged and skipped.</summary>
    public static List<Entry> ParseIndex(string text)
    {
        var entries = new List<Entry>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id > MaxId)
            {
                Logger.Error("Bad clip table line: " + line, SoundSystem.TAG);
                continue;
            }
            entries.Add(new Entry(id, parts[1], parts[2], parts.Length > 3 && parts[3] == "1"));
        }
        return entries;
    }

    /// <summary>
    /// Loads every clip of the index through the engine's resources, as an array indexed by sound id (a missing
    /// file leaves its slot empty, which plays nothing).
    /// </summary>
    public static AudioClip?[] Load()
    {
        // The audio system registers the ".wav" loader.
        EngineContext.Current.GetSystem<AudioSystem>();
        var index = Resources.Load<TextAsset>(IndexPath);
        if (index == null)
        {
            Logger.Error("No clip table at " + IndexPath, SoundSystem.TAG);
            return [];
        }
        var entries = ParseIndex(index.text);
        if (entries.Count == 0) return [];
        var clips = new AudioClip?[entries.Max(e => e.Id) + 1];
        foreach (var e in entries)
        {
            var clip = Resources.Load<AudioClip>(Folder + "/" + Path.GetFileNameWithoutExtension(e.File));
            if (clip == null)
            {
                Logger.Error("Missing clip " + e.Id.ToString(CultureInfo.InvariantCulture) + " " + e.Name, SoundSystem.TAG);
                continue;
            }
            clip.name = e.Name;
            clips[e.Id] = clip;
        }
        return clips;
    }
}
