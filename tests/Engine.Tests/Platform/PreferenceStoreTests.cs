/*
 * Checks that PreferenceStore keeps typed values in a JSON file across restarts, both when used
 * directly and through PlayerPrefs inside an engine context. A restart is played by building a
 * second store or context over the same folder, which can only know what reached the disk. xUnit
 * makes a new instance for every test case, so each case has its own folder, and Dispose removes
 * it.
 */
namespace Kitchenette.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kt-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(folder, "prefs.json");

    public void Dispose()
    {
        // Clean-up is best effort: a folder that is missing or still locked must not turn a
        // passing test into a failing one.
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
        // Compared without a tolerance, so the text form of a float in the file must read back to
        // the same bits.
        Assert.Equal(0.1f, second.GetFloat("MOPUB_LTV"));
        Assert.Equal("{\"sfxVolume\":1.0}", second.GetString("AUDIO_SETTING"));
        // A key read as another type than it was stored gives the default.
        Assert.Equal(7, second.GetInt("KVUID", 7));
        Assert.Equal(3.5f, second.GetFloat("gift_progress", 3.5f));
        // A finished save must leave no temporary file beside the real one.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Preferences_set_through_the_engine_are_written_when_it_shuts_down()
    {
        using (EngineContext.Create(new EngineOptions { DataFolder = folder }))
        {
            PlayerPrefs.SetInt("hasShowRate", 1);
            PlayerPrefs.SetString("LANGUAGE", "fr");
        }
        // Nothing called Save, so these values can only come from the write made when the first
        // context was disposed.
        using (EngineContext.Create(new EngineOptions { DataFolder = folder }))
        {
            Assert.Equal(1, PlayerPrefs.GetInt("hasShowRate"));
            Assert.Equal("fr", PlayerPrefs.GetString("LANGUAGE"));
            PlayerPrefs.DeleteKey("LANGUAGE");
        }
        // A fresh store reads the file itself, which proves that the deletion was written too and
        // not just made in memory.
        Assert.False(new PreferenceStore(FilePath).HasKey("LANGUAGE"));
    }

    [Theory]
    [InlineData("{ \"KVUID\": { \"t\": \"s\", \"v\": \"abc\" ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\0\0\0\0garbage")]
    [InlineData("{ \"KVUID\": { \"t\": \"i\", \"v\": \"not a number\" } }")]
    public void A_damaged_file_is_logged_and_read_as_empty_and_the_next_save_repairs_it(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, content);
        using var ctx = EngineContext.Create(new EngineOptions { DataFolder = folder });
        var errors = new List<string>();
        // The handler is attached before the store below is built, because the constructor reads
        // the file and reports the damage at once.
        ctx.Log.MessageLogged += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };

        var store = new PreferenceStore(FilePath);

        Assert.False(store.HasKey("KVUID"));
        Assert.Contains(errors, m => m.Contains("damaged"));
        store.SetString("KVUID", "fresh");
        store.Save();
        Assert.Equal("fresh", new PreferenceStore(FilePath).GetString("KVUID"));
    }
}
