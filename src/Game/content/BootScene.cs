using System.Numerics;
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette.Content;

/// <summary>
/// The start scene: the boot object, the view stack with its three layer canvases, the fade overlay and confetti,
/// the sound system, the languages, the ad wrapper and the scene-level services. It stays loaded for the whole run;
/// levels and the showcase load next to it.
/// </summary>
public static class BootScene
{
    /// <summary>What a run sets up before the start scene is built; it belongs to the current engine context.</summary>
    private sealed class Hooks
    {
        public string? BackendOverride;
        public Action<BootExt>? Built;
        public Func<Transform, Image>? OverlayBuilder;
        public Func<Transform, UIParticleBurst?>? ConfettiBuilder;
    }

    private static Hooks H => EngineContext.Current.Slot<Hooks>();

    /// <summary>The backend address from the command line, if any (it replaces the shipped one).</summary>
    public static string? BackendOverride
    {
        get => H.BackendOverride;
        set => H.BackendOverride = value;
    }

    /// <summary>Called with the finished scene's parts, so a run can hook in (the built-in player does).</summary>
    public static event Action<BootExt>? Built
    {
        add => H.Built += value;
        remove => H.Built -= value;
    }

    /// <summary>Builds the overlay layer's fade image; the views' content replaces it with its own.</summary>
    public static Func<Transform, Image>? OverlayBuilder
    {
        get => H.OverlayBuilder;
        set => H.OverlayBuilder = value;
    }

    /// <summary>Builds the interface confetti; the views' content provides it.</summary>
    public static Func<Transform, UIParticleBurst?>? ConfettiBuilder
    {
        get => H.ConfettiBuilder;
        set => H.ConfettiBuilder = value;
    }

    public static void Build(Scene scene)
    {
        var gameInfo = GameInfo.Load(BackendOverride);

        // View stack: one canvas per layer, drawn in layer order.
        var uiRoot = new GameObject("UI");
        var manager = uiRoot.AddComponent<UIManager>();
        string[] names = ["Background", "Foreground", "Overlay"];
        for (int i = 0; i < (int)UILayer.COUNT; i++)
        {
            var canvas = UIFactory.CreateCanvas("Layer " + names[i], sortingOrder: i * 10, parent: uiRoot.transform, matchWidthOrHeight: 0.5f);
            manager.LayerTransforms[i] = canvas.transform;
        }
        var fx = UIFactory.CreateCanvas("Transition", sortingOrder: 100, parent: uiRoot.transform, matchWidthOrHeight: 0.5f);
        manager.transitionOverlay = OverlayBuilder?.Invoke(fx.transform) ?? DefaultOverlay(fx.transform);
        // Confetti celebrates the screen it is shot over: above the foreground, under the pop-ups of the overlay.
        var party = UIFactory.CreateCanvas("Confetti", sortingOrder: (int)UILayer.FOREGROUND * 10 + 5, parent: uiRoot.transform, matchWidthOrHeight: 0.5f);
        manager.pConfetti = ConfettiBuilder?.Invoke(party.transform);

        var services = new GameObject("Services");
        services.AddComponent<EventListener>();
        services.AddComponent<BackKey>();
        services.AddComponent<BackgroundPause>();
        SoundSystemBuilder.Create(services.transform);
        LocalizationBuilder.Create(services.transform);

        var adsGo = new GameObject("MopubMediation");
        var ads = adsGo.AddComponent<MopubMediation>();

        var bootGo = new GameObject("Boot");
        var boot = bootGo.AddComponent<BootExt>();
        boot.gameInfo = gameInfo;
        ads.Services = new KovaltoAdsServices(boot.MarkDirtyLTV);

        // Push registration starts when the application raises its level threshold event.
        var pushListenerGo = new GameObject("PushRegistration");
        pushListenerGo.SetActive(false);
        var pushListener = pushListenerGo.AddComponent<BasicEventListener>();
        pushListener.Event = GameApplication.Instance.InitFireBaseEvent;
        pushListener.Response.Add(() => FireBaseMgr.Instance.OnInitializeFireBaseMessenger());
        pushListenerGo.SetActive(true);

        H.Built?.Invoke(boot);
    }

    private static Image DefaultOverlay(Transform parent)
    {
        var img = UIFactory.CreateImage(parent, "Fade", new Color(0.16f, 0.09f, 0.07f, 0f));
        img.raycastTarget = true;
        img.gameObject.SetActive(false);
        return img;
    }
}
