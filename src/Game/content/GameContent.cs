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
        global::SliceBox.SliceBoxContent.Install,
        global::WashIt.WashItContent.Install,
        global::SoapCutting.SoapCuttingContent.Install,
        global::PressASandwichGame.PressASandwichContent.Install,
        global::SkewBarbecue.SkewBarbecueContent.Install,
        global::FoodMatchingGame.FoodMatchingContent.Install,
        global::BakeIt.BakeItContent.Install,
        global::Frosting.FrostingContent.Install,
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

    /// <summary>The window's icon: the brand mark of the splash (chef's hat over a pan), 128 pixels square.</summary>
    public static Texture2D WindowIcon()
    {
        const int size = 128;
        var mark = ViewArt.Texture("logo_mark");
        var icon = new Texture2D(size, size) { name = "Window Icon" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                icon.SetPixel(x, y, mark.GetPixelBilinear((x + 0.5f) / size, (y + 0.5f) / size));
        icon.Apply();
        return icon;
    }
}
