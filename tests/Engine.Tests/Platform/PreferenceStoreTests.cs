/*
 * Checks that PreferenceStore keeps typed values in a JSON file across restarts and copes with
 * damaged files. A test usually writes through one store, or puts raw text in the file, and then
 * opens a second store on the same path, so that what it reads comes from disk and not from
 * memory. The first class covers normal use, the engine's own saving and files that read as empty.
 * The second covers files of which a part can be kept, values JSON cannot hold and random damage.
 */
namespace Kitchenette.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kt-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The name must match the file the engine writes in its DataFolder, since one test opens that
    /// file directly.
    /// </summary>
    private string FilePath => Path.Combine(folder, "prefs.json");

    public void Dispose()
    {
        // A test that never created the folder ends up here too: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var first = new PreferenceStore(FilePath);
        first.SetString("KVUID", "user-ü-1");
        first.SetInt("gift_progress", -42);
        first.SetFloat("MOPUB_LTV", 0.1f);
        first.SetString("AUDIO_SETTING", "{\"sfxVolume\":1.0}");
        first.Save();

        var second = new PreferenceStore(FilePath);

        Assert.Equal("user-ü-1", second.GetString("KVUID"));
        Assert.Equal(-42, second.GetInt("gift_progress"));
        // Compared without a tolerance, so the text in the file must carry enough digits to
        // restore the same float.
        Assert.Equal(0.1f, second.GetFloat("MOPUB_LTV"));
        Assert.Equal("{\"sfxVolume\":1.0}", second.GetString("AUDIO_SETTING"));
        // A key read as another type than it was stored gives the default.
        Assert.Equal(7, second.GetInt("KVUID", 7));
        // The stored -42 is not converted to a float; the types must match.
        Assert.Equal(3.5f, second.GetFloat("gift_progress", 3.5f));
        // No temporary file may be left beside the real one after a save.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// Nothing here calls Save; disposing the context is what writes the values, and the deletion
    /// after them.
    /// </summary>
    [Fact]
    public void Preferences_set_through_the_engine_are_written_when_it_shuts_down()
    {
        using (EngineContext.Create(new EngineOptions { DataFolder = folder }))
        {
            PlayerPrefs.SetInt("hasShowRate", 1);
            PlayerPrefs.SetString("LANGUAGE", "fr");
        }
        using (EngineContext.Create(new EngineOptions { DataFolder = folder }))
        {
            Assert.Equal(1, PlayerPrefs.GetInt("hasShowRate"));
            Assert.Equal("fr", PlayerPrefs.GetString("LANGUAGE"));
            PlayerPrefs.DeleteKey("LANGUAGE");
        }
        Assert.False(new PreferenceStore(FilePath).HasKey("LANGUAGE"));
    }

    /// <summary>
    /// In order: cut off inside the first entry, a list where an object belongs, text that is not
    /// JSON, and an entry marked as an integer whose value is not one.
    /// </summary>
    [Theory]
    [InlineData("{ \"KVUID\": { \"t\": \"s\", \"v\": \"abc\" ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\0\0\0\0garbage")]
    [InlineData("{ \"KVUID\": { \"t\": \"i\", \"v\": \"not a number\" } }")]
    public void A_damaged_file_is_logged_and_read_as_empty_and_the_next_save_repairs_it(string content)
    {
        // No store has saved yet, so the folder does not exist.
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, content);
        using var ctx = EngineContext.Create(new EngineOptions { DataFolder = folder });
        var errors = new List<string>();
        // Must be attached before the store is made, or the error logged while it reads the file
        // would be missed.
        ctx.Log.MessageLogged += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };

        var store = new PreferenceStore(FilePath);

        Assert.False(store.HasKey("KVUID"));
        Assert.Contains(errors, m => m.Contains("damaged"));
        store.SetString("KVUID", "fresh");
        store.Save();
        Assert.Equal("fresh", new PreferenceStore(FilePath).GetString("KVUID"));
    }
}

/// <summary>
/// Covers files that are only partly readable, where the good entries must outlive the bad ones,
/// and values that cannot be written.
/// </summary>
public sealed class PreferenceStoreDamageTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kt-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(folder, "prefs.json");

    /// <summary>
    /// These tests write the file themselves before any store has saved, so the folder must exist
    /// first.
    /// </summary>
    public PreferenceStoreDamageTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    // A repeated key: the last value counts.
    [InlineData("{\"LANGUAGE\":{\"t\":\"s\",\"v\":\"fr\"},\"KVUID\":{\"t\":\"s\",\"v\":\"u1\"},\"LANGUAGE\":{\"t\":\"s\",\"v\":\"de\"}}", "de", "u1")]
    // Cut off after the first entry: what came before the damage is kept.
    [InlineData("{\"LANGUAGE\":{\"t\":\"s\",\"v\":\"fr\"},\"KVUID\":{\"t\":\"s\",\"v", "fr", "")]
    // An entry of the wrong shape is skipped, its neighbours kept.
    [InlineData("{\"LANGUAGE\":{\"t\":\"s\",\"v\":7},\"KVUID\":{\"t\":\"s\",\"v\":\"u1\"}}", "", "u1")]
    [InlineData("{\"LANGUAGE\":[],\"KVUID\":{\"t\":\"s\",\"v\":\"u1\"}}", "", "u1")]
    public void An_odd_file_reads_as_what_it_safely_holds_and_is_rewritten_clean(string content, string language, string uid)
    {
        File.WriteAllText(FilePath, content);
        using var ctx = EngineContext.Create(new EngineOptions { DataFolder = folder });

        var store = new PreferenceStore(FilePath);
        Assert.Equal(language, store.GetString("LANGUAGE"));
        Assert.Equal(uid, store.GetString("KVUID"));
        // No value was changed, yet this save must write, because the file was found damaged on
        // reading.
        store.Save();

        var rewritten = File.ReadAllText(FilePath);
        Assert.NotEqual(content, rewritten);
        var again = new PreferenceStore(FilePath);
        Assert.Equal(language, again.GetString("LANGUAGE"));
        Assert.Equal(uid, again.GetString("KVUID"));
        // A clean file is not rewritten by a save with no change.
        var stamp = File.GetLastWriteTimeUtc(FilePath);
        // Moved back five minutes so that a rewrite shows even where file times are coarse.
        File.SetLastWriteTimeUtc(FilePath, stamp.AddMinutes(-5));
        again.Save();
        Assert.Equal(stamp.AddMinutes(-5), File.GetLastWriteTimeUtc(FilePath));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_float_that_JSON_cannot_hold_does_not_stop_the_other_values_being_written(float value)
    {
        var store = new PreferenceStore(FilePath);
        store.SetFloat("MOPUB_LTV", value);
        store.SetInt("hasShowRate", 1);
        store.Save();

        var again = new PreferenceStore(FilePath);
        Assert.Equal(1, again.GetInt("hasShowRate"));
        // The value was left out of the file, so the caller's default comes back.
        Assert.Equal(0.5f, again.GetFloat("MOPUB_LTV", 0.5f));
    }

    [Fact]
    public void Mutated_files_never_throw_and_a_save_afterwards_always_reads_back()
    {
        var good = new PreferenceStore(FilePath);
        good.SetString("LANGUAGE", "fr");
        good.SetInt("gift_progress", 3);
        good.SetFloat("MOPUB_LTV", 0.25f);
        good.SetString("AUDIO_SETTING", "{\"sfxVolume\":0.5}");
        good.Save();
        var seed = File.ReadAllBytes(FilePath);
        using var ctx = EngineContext.Create(new EngineOptions { DataFolder = folder });

        int ran = Mutator.Run(seed, bytes =>
        {
            // Replaces whatever the previous case saved, so each case starts from its own altered
            // bytes.
            File.WriteAllBytes(FilePath, bytes);
            var store = new PreferenceStore(FilePath);
            // The results do not matter, since an altered file may hold anything; the reads only
            // must not throw.
            store.GetString("LANGUAGE");
            store.GetInt("gift_progress");
            store.GetFloat("MOPUB_LTV");
            // Gives the save a change to write, whatever could be read from the file.
            store.SetInt("touched", 1);
            store.Save();
            Assert.Equal(1, new PreferenceStore(FilePath).GetInt("touched"));
        }, cases: 2000);
        Assert.True(ran >= 200, $"only {ran} cases ran");
    }
}
