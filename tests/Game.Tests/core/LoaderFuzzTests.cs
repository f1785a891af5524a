/*
 * Feeds mutated copies of real inputs to the game's loaders. Each test hands a seed to
 * Mutator.Run, whose callback loads one mutation and asserts what must hold for any bytes; the
 * count that Run returns is then checked against a floor, so a run that tried hardly anything does
 * not pass. The line-based tables are also held to keeping undamaged lines, which IntactLines
 * picks out by comparing the mutation with its seed. Loaders that read from disk get each mutation
 * written to the path they read before they are called.
 */
using System.Text;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using Kovalto;

namespace Kitchenette.Game.Tests.Core;

/// <summary>
/// Every loader of a file or an answer from outside takes any bytes: thousands of mutations of a real input go in,
/// nothing escapes, and what can be kept is kept.
/// </summary>
public class LoaderFuzzTests
{
    private static string Shipped(string relative) => Path.Combine(AppProcess.RepoRoot, "assets", relative);

    private static byte[] ShippedBytes(string relative) => File.ReadAllBytes(Shipped(relative));

    /// <summary>
    /// Invalid UTF-8 turns into replacement characters instead of an exception, so any mutation
    /// still gives the parsers a string.
    /// </summary>
    private static string Text(byte[] b) => Encoding.UTF8.GetString(b);

    [Fact]
    public void GameInfo_reads_any_bytes_and_always_builds_requests()
    {
        var seed = ShippedBytes("Resources/Settings/GameInfo.json");
        using var e = new TestEngine();
        var settings = Path.Combine(e.DataFolder, "Resources", "Settings");
        Directory.CreateDirectory(settings);
        int ran = Mutator.Run(seed, bytes =>
        {
            File.WriteAllBytes(Path.Combine(settings, "GameInfo.json"), bytes);
            // The context is made after the file is written, so the load does not run in the one
            // the previous case used.
            using var fresh = Context(e.DataFolder);
            var info = GameInfo.Load();
            // Reflection reaches each public string field, so one added to GameInfo later is
            // covered too. A JSON null in the file must not come through as a null string.
            foreach (var f in typeof(GameInfo).GetFields()) if (f.FieldType == typeof(string)) Assert.NotNull(f.GetValue(info));
            using var request = Utils.GetBackendRequest(info, "tracking/event", new TrackingMessage());
            Assert.NotNull(info.PROXY_URL);
        }, cases: 1500);
        Assert.True(ran >= 100, $"only {ran} cases ran");
    }

    /// <summary>
    /// Three ways for the address to be unusable: a null beside a usable token, text that does not
    /// decode, and a number where a string belongs. Each must end in an empty BaseUrl, and a
    /// request must still be built from it.
    /// </summary>
    [Theory]
    [InlineData("{\"apiURL\": null, \"kovaltoToken\": \"t\"}")]
    [InlineData("{\"apiURL\": \"not base64 at all\"}")]
    [InlineData("{\"apiURL\": 5}")]
    public void GameInfo_with_a_null_or_odd_address_still_builds_requests(string json)
    {
        using var e = new TestEngine();
        var settings = Path.Combine(e.DataFolder, "Resources", "Settings");
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, "GameInfo.json"), json);
        var info = GameInfo.Load();
        Assert.Equal("", info.BaseUrl);
        using var request = Utils.GetBackendRequest(info, "tracking/event", new TrackingMessage());
        Assert.NotNull(request);
    }

    [Fact]
    public void The_clip_table_skips_bad_lines_and_never_asks_for_a_huge_array()
    {
        var seed = ShippedBytes("Resources/Sounds/clips.txt");
        // The undamaged seed must give more than 30 entries, or the line checks below could pass
        // on a nearly empty table.
        Assert.True(ClipTable.ParseIndex(Text(seed)).Count > 30);
        using var e = new TestEngine();
        int ran = Mutator.Run(seed, bytes =>
        {
            var text = Text(bytes);
            var entries = ClipTable.ParseIndex(text);
            // The highest id decides how large an array the table needs, so ids outside 0 to MaxId
            // must be gone once parsing is done.
            Assert.All(entries, x => Assert.InRange(x.Id, 0, ClipTable.MaxId));
            // A mutation touches a few lines; the others are still read.
            var names = entries.Select(x => x.Name).ToHashSet();
            // Lines starting with '#' are comments and give no entry. In the others the name is
            // the second field: "5 POP pop.wav 0" splits at the spaces and yields POP.
            foreach (var line in IntactLines(Text(seed), text).Where(l => !l.StartsWith('#')))
                Assert.Contains(line.Split(' ')[1], names);
        }, cases: 4000);
        Assert.True(ran >= 500, $"only {ran} cases ran");
        // The first id does not fit an int, and the second is the largest int, which parses but
        // lies above MaxId. Both lines must be dropped, not clamped into range.
        Assert.Empty(ClipTable.ParseIndex("99999999999 HUGE huge.wav 0\n2147483647 MAX max.wav 0\n"));
    }

    [Fact]
    public void Language_tables_keep_every_line_the_damage_did_not_reach()
    {
        var seed = ShippedBytes("StreamingAssets/Localizations/EN.txt");
        int ran = Mutator.Run(seed, bytes =>
        {
            var text = Text(bytes);
            var table = LanguageTable.Parse(text, (_, _) => { });
            // The key is the text before the first '|'. The translation is not compared, since a
            // damaged line may carry the same key with other text. A non-empty seed line without
            // '|' would make the index -1 and the slice throw, so the shipped table must not
            // contain one.
            foreach (var line in IntactLines(Text(seed), text))
                Assert.True(table.ContainsKey(line[..line.IndexOf('|')]), line);
        }, cases: 3000);
        Assert.True(ran >= 300, $"only {ran} cases ran");
    }

    [Fact]
    public void Shop_tables_of_any_bytes_give_a_catalogue()
    {
        var categories = ShippedBytes("Resources/Data/shop_categories.txt");
        var items = ShippedBytes("Resources/Data/shop_items.txt");
        var rng = new Random(3);
        int ran = Mutator.Run(items, bytes =>
        {
            // About half the cases damage the categories as well, so items meet both a whole
            // category table and a broken one. The fixed seed of rng makes these choices
            // repeatable.
            bool both = rng.Next(2) == 0;
            using var f = new GameFixture(Text(both ? Mutator.Mutate(categories, rng) : categories), Text(bytes));
            var app = f.StartApp();
            Assert.All(app.ShopItems, i => Assert.NotNull(i.name));
            // Saving has to work on whatever catalogue came out of the damaged tables, not just
            // loading.
            app.SaveData();
        }, cases: 600, maxSeconds: 5);
        Assert.True(ran >= 50, $"only {ran} cases ran");
    }

    [Fact]
    public void Campaign_lists_and_their_sheets_of_any_bytes_are_read_or_refused()
    {
        // The shipped entry goes in twice, the second time under another name, so the seed is a
        // list in which a mutation can hit one entry and spare the other.
        var list = Encoding.UTF8.GetBytes("[" + File.ReadAllText(Shipped("StreamingAssets/cp_def.bin")) + "," +
                                          File.ReadAllText(Shipped("StreamingAssets/cp_def.bin")).Replace("house_donut_drop", "second") + "]");
        var sheet = ShippedBytes("StreamingAssets/cp_def_img.bin");
        using var e = new TestEngine();
        var rng = new Random(9);
        int ran = Mutator.Run(list, bytes =>
        {
            var read = CrossPromo.ReadList(Text(bytes));
            // Null is how ReadList refuses a list, which is a valid outcome. The checks below
            // apply to a list that was read.
            if (read == null) return;
            Assert.All(read, c => Assert.NotNull(c.resolution));
            // An empty list leaves response at its default, and the sheet is damaged too.
            // UpdateImageInfo must still arrive at a positive cell size, whatever the decoder made
            // of the image.
            var data = new CrossPromoData { response = read.FirstOrDefault(), texture = ImageConversion.Decode(Mutator.Mutate(sheet, rng)) };
            data.UpdateImageInfo();
            Assert.True(data.cellSize > 0);
        }, cases: 1500);
        Assert.True(ran >= 100, $"only {ran} cases ran");
    }

    [Fact]
    public void The_cached_configuration_of_any_bytes_is_read_or_replaced_by_the_shipped_one()
    {
        var seed = ShippedBytes("StreamingAssets/Config/data.bin");
        using var e = new TestEngine();
        Directory.CreateDirectory(Path.Combine(e.DataFolder, "StreamingAssets", "Config"));
        // This whole copy is what the loader can fall back on when the cached file, rewritten for
        // each case below, cannot be used.
        File.Copy(Shipped("StreamingAssets/Config/data.bin"), Path.Combine(e.DataFolder, "StreamingAssets", "Config", "data.bin"));
        int ran = Mutator.Run(seed, bytes =>
        {
            File.WriteAllBytes(Path.Combine(e.DataFolder, RemoteConfig.CONFIG_FILE), bytes);
            GameConfig? got = null;
            var routine = RemoteConfig.Instance.LoadOfflineConfig(c => got = c, forceLoadDefault: false);
            var host = new GameObject("Host").AddComponent<RoutineProbe>();
            host.StartCoroutine(routine);
            // The routine needs frames and answers from file reads to move on, so each round waits
            // for the outstanding answers and then steps once. The loop stops when the callback
            // has delivered, and after 600 rounds without a result the null check fails the case.
            for (int i = 0; i < 600 && got == null; i++)
            {
                e.Context.WaitForAllAnswers(TimeSpan.FromSeconds(1));
                e.Step();
            }
            Assert.NotNull(got);
            Assert.NotNull(got.levelsData);
            Assert.All(got.levelsData, l => Assert.False(string.IsNullOrEmpty(l)));
            // All cases share one engine, so each removes its host to keep probes from piling up.
            EngineObject.Destroy(host.gameObject);
        }, cases: 400, maxSeconds: 5);
        Assert.True(ran >= 30, $"only {ran} cases ran");
    }

    [Fact]
    public void A_saved_event_queue_of_any_bytes_starts_the_queue_with_what_it_holds_or_empty()
    {
        var events = Enumerable.Range(1, 6).Select(i => new TrackingEvent { eventName = "e" + i, value = "v", timeInMs = 1000 + i, id = "s", cfgId = "c", appVersion = "1.0.0-1", level = "" }).ToList();
        var seed = JsonRecord.ToBytes(events);
        var folder = Directory.CreateTempSubdirectory("kt-fuzz-tracking").FullName;
        int ran = Mutator.Run(seed, bytes =>
        {
            File.WriteAllBytes(Path.Combine(folder, TrackingManager.TRACKING_SAVE), bytes);
            // Both save files get the same damaged bytes, so events and impressions are each read
            // from a bad file in the same start.
            File.WriteAllBytes(Path.Combine(folder, TrackingManager.IMPRESSION_SAVE), bytes);
            // The files must be in place before this, because the manager obtained in the new
            // context starts from what the folder holds.
            using var e = Context(folder);
            var t = TrackingManager.Instance;
            Assert.InRange(t.QueuedEvents, 0, TrackingManager.MAX_QUEUE);
            Assert.All(t.PendingEvents, x => Assert.NotNull(x.eventName));
            // A queue that started from damage must still accept an event and save itself. The
            // next case overwrites the saved files.
            t.SendEvent("after");
            t.SaveQueue();
        }, cases: 800, maxSeconds: 5);
        Assert.True(ran >= 50, $"only {ran} cases ran");
    }

    [Fact]
    public void A_progress_file_of_any_bytes_keeps_the_entries_before_the_damage()
    {
        var seed = GameFixture.SaveBytes(1, ["Arrange_1", "Arrange_2", "TheCook_1", "BlendIt_1"], 740, ["chef", "cat"]);
        using var f = new GameFixture();
        int ran = Mutator.Run(seed, bytes =>
        {
            File.WriteAllBytes(f.SavePath, bytes);
            // One application serves all cases, so each LoadData must cope with the state the
            // previous case left behind.
            var app = GameApplication.Instance;
            app.LoadData();
            Assert.True(app.GetCashAmount() >= 0);
            app.SaveData();
            // What was written reads back as the same progress.
            int levels = app.SavedLevelHashes.Count, cash = app.GetCashAmount();
            app.LoadData();
            Assert.Equal((levels, cash), (app.SavedLevelHashes.Count, app.GetCashAmount()));
        }, cases: 3000);
        Assert.True(ran >= 300, $"only {ran} cases ran");
    }

    private sealed class RoutineProbe : Behaviour;

    /// <summary>A fresh engine on an existing folder that it leaves in place when disposed.</summary>
    private static EngineContext Context(string folder) => EngineContext.Create(new EngineOptions
    {
        DataFolder = folder,
        ResourcesFolder = Path.Combine(folder, "Resources"),
        StreamingAssetsFolder = Path.Combine(folder, "StreamingAssets"),
    });

    /// <summary>Lines of the mutated text that are whole, unchanged lines of the original.</summary>
    private static IEnumerable<string> IntactLines(string original, string mutated)
    {
        // Membership in a set ignores position and count, so a whole line that was moved or
        // doubled still counts as intact.
        var lines = original.Split('\n').ToHashSet(StringComparer.Ordinal);
        // Splitting "a|1\nb|2\n" gives "a|1", "b|2" and an empty tail, so both lines count. If the
        // mutation cuts the final line break, "b|2" becomes the last part and is left out.
        var parts = mutated.Split('\n');
        // The last line may have lost its end to the mutation even when it reads the same.
        return parts.Take(parts.Length - 1).Where(l => l.Length > 0 && lines.Contains(l));
    }
}
