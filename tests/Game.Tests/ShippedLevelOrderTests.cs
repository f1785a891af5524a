/*
 * Reads the two shipped JSON configurations and compares them, then checks the order of levels
 * against the scenes of the game. Order extracts the level names and Kind strips the number from a
 * name; the pacing rules are built on these two. Only the scene check needs a TestEngine and
 * installed content, the others work on the files alone.
 */
using System.Text.Json;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests;

/// <summary>
/// The level order ships twice: in the game's default configuration and in the backend's default content, which a
/// player online receives. Both must be the same order, made only of levels the game can load, and paced.
/// </summary>
public class ShippedLevelOrderTests
{
    private static JsonElement Load(params string[] path) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine([AppProcess.RepoRoot, .. path]))).RootElement;

    /// <summary>
    /// Both properties read and parse their file again on each access, so tests share no parsed
    /// state.
    /// </summary>
    private static JsonElement GameDefault => Load("assets", "StreamingAssets", "Config", "data.bin");
    private static JsonElement BackendDefault => Load("src", "Backend", "DefaultContent", "config.json");

    private static string[] Order(JsonElement config) =>
        config.GetProperty("levelsData").EnumerateArray().Select(e => e.GetString()!).ToArray();

    /// <summary>
    /// Cuts at the last underscore, so "a_b_12" gives "a_b". A name without an underscore throws,
    /// which is why the scene names below are filtered before they get here.
    /// </summary>
    private static string Kind(string level) => level[..level.LastIndexOf('_')];

    [Fact]
    public void The_game_and_the_backend_ship_the_same_order_and_tuning()
    {
        Assert.Equal(Order(GameDefault), Order(BackendDefault));
        // Raw text is compared, so spacing, member order and number format must match as well as
        // the values: 1 and 1.0 would differ.
        Assert.Equal(GameDefault.GetProperty("gameParams").GetRawText(), BackendDefault.GetProperty("gameParams").GetRawText());
        foreach (var member in new[] { "pushNotificationMinLevel", "reviewLevel", "showCrossPromote" })
            Assert.Equal(GameDefault.GetProperty(member).GetRawText(), BackendDefault.GetProperty(member).GetRawText());
    }

    [Fact]
    public void Every_level_of_the_order_is_a_scene_of_the_game_and_every_kind_is_met_early()
    {
        using var e = new TestEngine();
        Content.GameContent.Install();
        var order = Order(GameDefault);

        Assert.True(order.Length >= 48, $"the shipped order holds only {order.Length} levels");
        Assert.All(order, level => Assert.True(SceneManager.HasScene(level), $"{level} is not a scene of the game"));
        Assert.Equal(order.Length, order.Distinct().Count());

        // The kinds come from the scenes themselves, not from a list kept here: a new scene named
        // with an underscore and a final digit adds a kind that the first fifteen levels must then
        // include.
        var kinds = Enumerable.Range(0, SceneManager.sceneCountInBuildSettings)
            .Select(SceneManager.GetSceneNameByBuildIndex)
            .Where(name => name is not null && name.Contains('_') && char.IsDigit(name[^1]))
            .Select(name => Kind(name!))
            .ToHashSet();
        var early = order.Take(15).Select(Kind).ToHashSet();
        Assert.All(kinds, kind => Assert.True(early.Contains(kind), $"a new player does not meet {kind} within fifteen levels"));
    }

    [Fact]
    public void No_kind_is_played_twice_in_a_row_and_each_kind_starts_with_its_first_level()
    {
        var order = Order(GameDefault);
        for (int i = 1; i < order.Length; i++)
            Assert.False(Kind(order[i]) == Kind(order[i - 1]), $"{order[i - 1]} is followed by {order[i]}");
        // GroupBy keeps the source order within a group, so First is the level of that kind a
        // player meets earliest.
        foreach (var group in order.GroupBy(Kind))
            Assert.Equal(group.Key + "_1", group.First());
    }
}
