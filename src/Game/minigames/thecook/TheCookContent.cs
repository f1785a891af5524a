using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>Registers the cooking levels ("TheCook_1".."TheCook_3"), their templates and the autoplay strategy.</summary>
public static class TheCookContent
{
    public const string BombTemplate = "TheCook/Bomb";

    public static IReadOnlyList<string> LevelNames { get; } = CookLevelSettings.All.Select(s => s.Name).ToArray();

    public static void Install()
    {
        FoodModels.Register();
        FoodTextures.PaintAhead(FoodModels.Kinds);
        foreach (var settings in CookLevelSettings.All)
        {
            var s = settings;
            Resources.RegisterTemplate(BombTemplateFor(s.Name), root => TheCookScene.BuildBomb(root, s.BombEases));
            SceneManager.RegisterScene(s.Name, _ => TheCookScene.Build<TheCook>(s));
        }
        Resources.RegisterTemplate(BombTemplate, root => TheCookScene.BuildBomb(root, [Ease.Linear]));
        AutoplayStrategies.Register(new TheCookStrategy());
    }

    internal static string BombTemplateFor(string level) => BombTemplate + "/" + level;

    /// <summary>Builds a level's scene content with a level class of the caller's choice (tests use their own).</summary>
    public static T BuildLevel<T>(string name) where T : TheCook, new()
    {
        foreach (var s in CookLevelSettings.All)
            if (s.Name == name) return TheCookScene.Build<T>(s);
        throw new ArgumentException($"No cooking level named {name}.", nameof(name));
    }
}
