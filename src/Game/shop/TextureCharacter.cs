using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// A copy of the character wearing the active skin, kept on a render layer of its own ("RenderTex") far from
/// everything else, where a camera of its own draws it into <see cref="texture"/> for the interface to show.
/// It rebuilds the copy only when the active skin changes.
/// </summary>
public class TextureCharacter : Kovalto.Utilities.SingletonMonoBehavior<TextureCharacter>
{
    public const string RENDER_LAYER = "RenderTex";
    /// <summary>The layer used when the layer table has no "RenderTex" yet.</summary>
    public const int DEFAULT_RENDER_LAYER = 9;
    /// <summary>Template of the preview object (its camera and texture), registered by the shop content.</summary>
    public const string TEMPLATE = "Shop/TextureCharacter";

    /// <summary>
    /// Draws the render layer into <see cref="texture"/>. It starts switched off; whatever shows the texture
    /// switches it on while it does (the shop screen does so for its portrait).
    /// </summary>
    public Camera? previewCamera;
    public RenderTexture? texture;

    [NotCloned] public ShopCharacter? shopCharacter;
    [NotCloned] public string skinName = "";
    [NotCloned] private int builds;

    /// <summary>How many times a preview character was built (once per change of skin).</summary>
    public int BuildCount => builds;

    /// <summary>The "RenderTex" layer, named on first use.</summary>
    public static int RenderLayer()
    {
        int layer = LayerMask.NameToLayer(RENDER_LAYER);
        if (layer >= 0) return layer;
        if (LayerMask.LayerToName(DEFAULT_RENDER_LAYER).Length == 0) Physics.SetLayerName(DEFAULT_RENDER_LAYER, RENDER_LAYER);
        return LayerMask.NameToLayer(RENDER_LAYER) is var l and >= 0 ? l : DEFAULT_RENDER_LAYER;
    }

    /// <summary>The preview, made from its template when none exists yet (null without a template).</summary>
    public static TextureCharacter? Ensure()
    {
        if (Instance != null) return Instance;
        var template = Resources.Exists(TEMPLATE) ? Resources.Load<GameObject>(TEMPLATE) : null;
        if (template == null) return null;
        var go = Instantiate(template);
        go.name = "TextureCharacter";
        return go.GetComponent<TextureCharacter>();
    }

    public virtual void InitCharacter()
    {
        var skin = GameApplication.Instance.GetShopActiveItem("skin");
        if (skin == null || skin.name == skinName) return;
        if (shopCharacter) shopCharacter!.Destroy();
        shopCharacter = null;
        var template = string.IsNullOrEmpty(skin.prefabPath) ? null : Resources.Load<GameObject>(skin.prefabPath);
        if (template != null)
        {
            var go = Instantiate(template, transform);
            shopCharacter = go.GetComponent<ShopCharacter>();
            shopCharacter?.Init(transform.position, 180f);
            // The preview shows the figure only, never its speech bubble.
            shopCharacter?.dialogTransform?.gameObject.SetActive(false);
            int layer = RenderLayer();
            foreach (var r in go.GetComponentsInChildren<Renderer>(true)) r.gameObject.layer = layer;
            builds++;
        }
        skinName = skin.name;
    }
}
