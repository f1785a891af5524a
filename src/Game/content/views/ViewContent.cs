using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.ViewKit;

namespace Kitchenette.Content;

/// <summary>
/// The game's screens as templates ("UI/Views/..."), and the pieces the start scene puts next to them: the
/// canvases of the three layers, the fade overlay and the confetti.
/// </summary>
public static class ViewContent
{
    public const string Splash = "UI/Views/Splash";
    public const string GameView = "UI/Views/GameView";
    public const string GiftView = "UI/Views/GiftView";
    public const string SkipView = "UI/Views/SkipView";

    /// <summary>Sorting order of the first layer's canvas; each later layer draws 10 above.</summary>
    public const int LayerSortingOrder = 10;

    public static void Install()
    {
        ViewArt.PaintAhead();
        Resources.RegisterTemplate(Splash, SplashTemplate.Build);
        Resources.RegisterTemplate(GameView, GameViewTemplate.Build);
        Resources.RegisterTemplate(GiftView, GiftViewTemplate.Build);
        Resources.RegisterTemplate(SkipView, SkipViewTemplate.Build);
        ScreenTemplates.Install();
        BootScene.OverlayBuilder = BuildOverlay;
        BootScene.ConfettiBuilder = BuildConfetti;
    }

    /// <summary>
    /// One screen canvas per layer (background, foreground, overlay; later ones draw on top), made under
    /// <paramref name="parent"/>; returns the layer parents for <see cref="UIManager.LayerTransforms"/>.
    /// </summary>
    public static Transform[] BuildLayers(Transform? parent = null)
    {
        var layers = new Transform[(int)UILayer.COUNT];
        for (int i = 0; i < layers.Length; i++)
        {
            var canvas = UIFactory.CreateCanvas(((UILayer)i).ToString(), LayerSortingOrder + i * 10, parent);
            layers[i] = canvas.transform;
        }
        return layers;
    }

    /// <summary>The full-screen fade overlay: warm dark, hidden until a fade shows it; it catches taps while shown.</summary>
    public static Image BuildOverlay(Transform overlayLayer)
    {
        var img = FullPic(overlayLayer, "TransitionOverlay", UISprites.White(), Hex("2B1710").WithAlpha(0f));
        img.raycastTarget = true;
        img.gameObject.SetActive(false);
        return img;
    }

    /// <summary>Confetti shot from the bottom corners over everything on the layer it is made in.</summary>
    public static UIParticleBurst BuildConfetti(Transform layer)
    {
        var rt = Full(layer, "Confetti");
        var burst = rt.gameObject.AddComponent<UIParticleBurst>();
        burst.shape = UIParticleBurst.EmitShape.BottomCorners;
        burst.count = 120;
        burst.sprites = [ViewArt.Sprite("strip"), UISprites.Circle(32), ViewArt.Sprite("sparkle")];
        burst.aspects = [1.7f, 1f, 1f];
        burst.colors = [Tomato, Orange, Butter, Leaf, Sky, Berry, Color.white];
        burst.speed = new Vector2(1900f, 3100f);
        burst.spread = 18f;
        burst.gravity = 1700f;
        burst.drag = 0.9f;
        burst.lifetime = new Vector2(2.2f, 3.2f);
        burst.size = new Vector2(28f, 48f);
        burst.flutter = 1.8f;
        burst.sway = 60f;
        return burst;
    }
}
