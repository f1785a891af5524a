/*
 * Prepares an isolated game environment: a test engine, shop tables on disk, and helpers for save
 * files, startup and log capture. The constructor creates the engine first, because the paths
 * derive from its data folder, and then writes the tables. Starting the game is left to StartApp,
 * so a test can first put a save in place, replace a resource or attach the log capture.
 */
using System.Buffers.Binary;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests;

/// <summary>A headless engine with the game's data tables written into its resources folder.</summary>
public sealed class GameFixture : IDisposable
{
    /// <summary>
    /// A name in braces opens a record, and the key = value lines after it belong to that record.
    /// Tests can pass their own text in the same format to the constructor.
    /// </summary>
    public const string Categories = """
        # categories
        {skin}
        canChange = 1
        text = UI_SKIN
        iconPath = Icons/skin
        {pet}
        canChange = 1
        text = UI_PET
        {item}
        canChange = 0
        text = UI_ITEM
        """;

    /// <summary>
    /// The rows vary on purpose-relevant fields: free and paid start items, paid items without the
    /// start flag, and one whose currency is gift instead of cash.
    /// </summary>
    public const string Items = """
        {chef}
        category = skin
        currency = cash
        cost = 0
        isStartItem = 1
        {pirate}
        category = skin
        currency = cash
        cost = 300
        isStartItem = 1
        {cat}
        category = pet
        currency = cash
        cost = 0
        isStartItem = 1
        {dog}
        category = pet
        currency = cash
        cost = 500
        {toaster}
        category = item
        currency = cash
        cost = 200
        {golden_pan}
        category = item
        currency = gift
        cost = 0
        """;

    public GameFixture(string categories = Categories, string items = Items)
    {
        Engine = new TestEngine();
        Directory.CreateDirectory(DataDir);
        WriteResource("Data/shop_categories.txt", categories);
        WriteResource("Data/shop_items.txt", items);
    }

    public TestEngine Engine { get; }
    public string DataDir => Engine.DataFolder;
    public string SavePath => Path.Combine(DataDir, "game.bin");

    /// <summary>
    /// The path is relative to the Resources folder. Missing subfolders are created and an existing
    /// file is overwritten, so a default table can be replaced.
    /// </summary>
    public void WriteResource(string relative, string text)
    {
        var path = Path.Combine(Engine.DataFolder, "Resources", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Builds a save file by hand: version, level digests, cash, item digests.</summary>
    public static byte[] SaveBytes(ushort version, IEnumerable<string> levels, int cash, IEnumerable<string> items)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(version);
        // Digests are sorted, so the order in which the names are passed does not change the
        // bytes.
        var l = levels.Select(n => LevelHash.Of(n)).Order().ToList();
        w.Write((ushort)l.Count);
        // Each digest is written low half first, 16 bytes in all. With 3 levels and 2 items the
        // file is 4 + 48 + 4 + 2 + 32 = 90 bytes.
        foreach (var h in l) { w.Write(h.low); w.Write(h.high); }
        w.Write(cash);
        var i = items.Select(n => LevelHash.Of(n)).Order().ToList();
        w.Write((ushort)i.Count);
        foreach (var h in i) { w.Write(h.low); w.Write(h.high); }
        return ms.ToArray();
    }

    public GameApplication StartApp()
    {
        var app = GameApplication.Instance;
        app.Init();
        return app;
    }

    /// <summary>
    /// Returns a live list that goes on filling after the call. Messages logged earlier are
    /// missing, so call this before StartApp to see those from startup.
    /// </summary>
    public List<(LogLevel level, string text)> CaptureLog()
    {
        var lines = new List<(LogLevel, string)>();
        Engine.Context.Log.MessageLogged += (l, m) => lines.Add((l, m));
        return lines;
    }

    public void Dispose() => Engine.Dispose();
}
