/*
 * Pins down the binary save format and how the game copes with a file that is missing, damaged or
 * of version zero. The layout is four bytes for version and level count, 16 bytes per level, four
 * of cash, two for the item count and 16 bytes per item. The loading tests prepare SavePath first,
 * then boot and check the loaded state, the rewritten file or both. StartApp boots directly, while
 * tests that need a balance beforehand set it on GameApplication.Instance and then call Init.
 */
using Kitchenette.Engine;

namespace Kitchenette.Game.Tests;

public class SaveFileTests
{
    [Fact]
    public void No_level_cash_150_no_item_is_exactly_ten_bytes()
    {
        using var f = new GameFixture(categories: "", items: "");
        var app = f.StartApp();
        app.playerData.SetCash(150);
        app.SaveData();
        Assert.Equal(new byte[] { 0x01, 0x00, 0x00, 0x00, 0x96, 0x00, 0x00, 0x00, 0x00, 0x00 }, File.ReadAllBytes(f.SavePath));
    }

    /// <summary>
    /// High is compared first, so d leads although its low half is the largest possible, and b
    /// precedes a on the low half, 2 against 5. Read as signed, c's high half would be negative and
    /// sort first instead of last.
    /// </summary>
    [Fact]
    public void Entries_are_ordered_by_high_then_low_unsigned()
    {
        var a = new LevelHash(low: 5, high: 1);
        var b = new LevelHash(low: 2, high: 1);
        var c = new LevelHash(low: 0, high: 0x8000_0000_0000_0000);
        var d = new LevelHash(low: ulong.MaxValue, high: 0);
        Assert.Equal([d, b, a, c], new[] { a, b, c, d }.Order());
    }

    [Fact]
    public void Each_entry_on_disk_is_the_digest_of_the_name()
    {
        using var f = new GameFixture(categories: "", items: "");
        var app = f.StartApp();
        app.GenerateLevelList(["Arrange_1"]);
        app.BeginLevel();
        // No SaveData call follows, so finishing the level must itself write the entry that is
        // read from bytes 4 to 19.
        app.NextLevel();
        var bytes = File.ReadAllBytes(f.SavePath);
        var digest = System.Security.Cryptography.MD5.HashData("Arrange_1"u8.ToArray());
        Assert.Equal(digest, bytes[4..20]);
    }

    [Fact]
    public void A_well_formed_file_is_rewritten_byte_for_byte()
    {
        using var f = new GameFixture();
        var original = GameFixture.SaveBytes(1, ["Arrange_2", "Arrange_1", "TheCook_1"], 740, ["chef", "cat", "toaster"]);
        File.WriteAllBytes(f.SavePath, original);
        var app = f.StartApp();
        // Zero saves shows that boot found nothing to add to this file, so the SaveData call below
        // makes the first rewrite.
        Assert.Equal(0, app.SaveCount);
        app.SaveData();
        Assert.Equal(original, File.ReadAllBytes(f.SavePath));
        Assert.Equal(740, app.GetCashAmount());
        Assert.Equal(3, app.SavedLevelHashes.Count);
    }

    [Fact]
    public void Negative_balance_in_the_file_leaves_the_balance_unchanged()
    {
        using var f = new GameFixture(categories: "", items: "");
        File.WriteAllBytes(f.SavePath, GameFixture.SaveBytes(1, ["a"], -5, []));
        var app = GameApplication.Instance;
        // Set before Init so that a kept balance reads 42, distinct from both the file's -5 and a
        // fresh start's zero.
        app.playerData.SetCash(42);
        app.Init();
        Assert.Equal(42, app.GetCashAmount());
        Assert.Single(app.SavedLevelHashes);
        app.SaveData();
        Assert.Equal(42, BitConverter.ToInt32(File.ReadAllBytes(f.SavePath), 4 + 16));
    }

    [Fact]
    public void File_cut_inside_the_items_keeps_what_came_before_and_logs()
    {
        using var f = new GameFixture(categories: "", items: "");
        var full = GameFixture.SaveBytes(1, ["a", "b"], 300, ["x", "y", "z"]);
        // The full file is 90 bytes and its items start at 42. Dropping 21 leaves 69, so the first
        // item ends at 58 and the second has 11 of its 16 bytes.
        File.WriteAllBytes(f.SavePath, full[..(full.Length - 16 - 5)]);
        var log = f.CaptureLog();
        var app = f.StartApp();
        Assert.Equal(2, app.SavedLevelHashes.Count);
        Assert.Equal(300, app.GetCashAmount());
        Assert.Single(app.SavedItemHashes);
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.StartsWith("[Exception Catched]"));
    }

    [Fact]
    public void Version_zero_loads_empty_progress_and_keeps_the_balance()
    {
        using var f = new GameFixture(categories: "", items: "");
        File.WriteAllBytes(f.SavePath, GameFixture.SaveBytes(0, ["a"], 900, ["x"]));
        var app = GameApplication.Instance;
        app.playerData.SetCash(10);
        app.Init();
        Assert.Empty(app.SavedLevelHashes);
        Assert.Empty(app.SavedItemHashes);
        Assert.Equal(10, app.GetCashAmount());
    }

    /// <summary>
    /// The third case announces five levels, 80 bytes, but only two bytes follow the header.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x01 })]
    [InlineData(new byte[] { 0x01, 0x00, 0x05, 0x00, 0xAA, 0xBB })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF })]
    public void Empty_truncated_or_garbage_file_never_stops_the_game(byte[] bytes)
    {
        using var f = new GameFixture();
        File.WriteAllBytes(f.SavePath, bytes);
        var log = f.CaptureLog();
        var app = f.StartApp();
        Assert.Contains(log, l => l.level == LogLevel.Error);
        Assert.True(app.HasShopItem(app.FindShopItemData("chef")!));
        // The reconciliation wrote a consistent file over the damaged one.
        var after = File.ReadAllBytes(f.SavePath);
        Assert.Equal(1, after[0]);
        Assert.Equal(10 + 16 * (app.SavedLevelHashes.Count + app.SavedItemHashes.Count), after.Length);
    }

    [Fact]
    public void Missing_file_starts_fresh_at_zero_cash_and_writes_the_start_items_once()
    {
        using var f = new GameFixture();
        var app = f.StartApp();
        Assert.Equal(0, app.GetCashAmount());
        // The flag reads true at the end of boot even though one save has been made, so it does
        // not mean that nothing was written.
        Assert.True(app.IsDirty);
        Assert.Equal(1, app.SaveCount);
        Assert.Equal(10 + 16 * 2, File.ReadAllBytes(f.SavePath).Length);
        Assert.False(File.Exists(f.SavePath + ".tmp"));
    }
}
