using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>
/// Registers every scene and template of the game with the engine. The start scene comes first (build index 0);
/// each mini-game adds its level scenes, templates and autoplay strategy through its own installer.
/// </summary>
public static class GameContent
{
    /// <summary>The mini-games' installers; each registers its levels ("TheCook_1", ...) and its strategy.</summary>
    private static readonly Action[] MiniGames =
    [
        global::ArrangeGame.ArrangeContent.Install,
        global::BlendIt.BlendItContent.Install,
        global::VerticalSliceGame.VerticalSliceContent.Install,
        global::TheCook.TheCookContent.Install,
        global::PressASandwichGame.PressASandwichContent.Install,
        global::SkewBarbecue.SkewBarbecueContent.Install,
        global::FoodMatchingGame.FoodMatchingContent.Install,
    ];

    /// <summary>Name of the start scene (build index 0).</summary>
    public const string StartScene = "Start";

    public static void Install()
    {
        SceneManager.RegisterScene(StartScene, BootScene.Build);
        Shop.ShopContent.Install();
        ViewContent.Install();
        foreach (var install in MiniGames) install();
    }
}
