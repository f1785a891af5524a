using System.Numerics;
using Kitchenette.Engine;
using SliceBox;
using static Kitchenette.Content.SceneParts;

namespace Kitchenette.Content.Washing;

/// <summary>
/// The pieces every washing scene shares: the "Fruit" layer the hose's rays look for, the dirt-mask material and
/// its paint canvas, the water stream, the splash and the puff when the fruit comes clean.
/// </summary>
public static class WashingSet
{
    /// <summary>The physics layer the hose's rays look for.</summary>
    public const string FruitLayerName = "Fruit";
    private const int PreferredFruitLayer = 8;

    /// <summary>The layer named "Fruit", naming a free one when no scene has yet.</summary>
    public static int FruitLayer()
    {
        int layer = LayerMask.NameToLayer(FruitLayerName);
        if (layer >= 0) return layer;
        for (int l = PreferredFruitLayer; l < 32; l++)
        {
            if (LayerMask.LayerToName(l).Length > 0) continue;
            Physics.SetLayerName(l, FruitLayerName);
            return l;
        }
        return 0;
    }

    /// <summary>The skin under a dirt layer that the paint canvas's mask washes away.</summary>
    public static Material DirtyMaterial(string name, Texture? skin, DirtLook look)
    {
        var m = new Material("DirtyClean") { name = name, mainTexture = skin };
        m.SetFloat("_Glossiness", look.Gloss);
        if (look.Specular is { } specular) m.SetFloat("_Specular", specular);
        m.SetColor("_DirtyColor", look.Dirt);
        if (look.DirtTexture != null) m.SetTexture("_DirtyTex", look.DirtTexture);
        return m;
    }

    /// <summary>
    /// Makes <paramref name="fruit"/> washable: on the "Fruit" layer, with the paint canvas whose mask
    /// <paramref name="dirty"/> reads. The texture is sized so that the brush stays round on the fruit.
    /// </summary>
    public static PaintCanvas DirtMask(GameObject fruit, Mesh mesh, Material dirty, int width, int height)
    {
        fruit.layer = FruitLayer();
        var canvas = fruit.AddComponent<PaintCanvas>();
        canvas.textureWidth = width;
        canvas.textureHeight = height;
        canvas.mesh = mesh;
        canvas.BindMaterial(dirty);
        return canvas;
    }

    /// <summary>The see-through, two-sided material of a water stream.</summary>
    public static Material StreamMaterial(WaterLook look)
    {
        var m = new Material("Unlit") { name = "water stream", color = look.Tint, mainTexture = look.Texture, renderQueue = 3000 };
        m.SetFloat("_Cull", 0f);
        return m;
    }

    /// <summary>Spray and a flat blob of foam where the water lands.</summary>
    public static GameObject Splash(Transform parent, Vector3 at, WaterLook look)
    {
        var splash = Node("Splash", parent, at);
        ParticleLooks.Add(splash, look.Splash);
        var foam = new Material("Unlit") { name = "splash foam", color = look.FoamColor, renderQueue = 3000 };
        Part("Foam", Primitives.Sphere(0.2f, look.FoamSegments, 8), foam, splash.transform, Vector3.Zero, scale: look.FoamScale,
            shadows: false, receiveShadows: false);
        return splash;
    }

    /// <summary>The hose on <paramref name="root"/>, spraying from <paramref name="hole"/>.</summary>
    public static Hose AddHose(GameObject root, Transform hole, GameObject stream, GameObject splash, WaterLook look)
    {
        var hose = root.AddComponent<Hose>();
        hose.hole = hole;
        hose.stream = stream;
        hose.splash = splash;
        hose.waterSpeed = look.Speed;
        hose.waterUVScale = look.UVScale;
        return hose;
    }

    /// <summary>The puff the dirty fruit vanishes in, hidden until then.</summary>
    public static GameObject Puff(Transform parent, Vector3 at, ParticleLook look)
    {
        var go = Node("Smoke Explosion", parent, at);
        ParticleLooks.Add(go, look);
        go.SetActive(false);
        return go;
    }

    /// <summary>The dirty fruit vanishes in its puff and the clean one takes its place.</summary>
    public static void ShowClean(GameObject? smokeExplosion, GameObject? fruitToClean, GameObject? fruitToSlice)
    {
        if (smokeExplosion != null)
        {
            smokeExplosion.SetActive(true);
            smokeExplosion.GetComponentInChildren<ParticleSystem>(true)?.Play();
        }
        if (fruitToClean != null) fruitToClean.SetActive(false);
        if (fruitToSlice != null) fruitToSlice.SetActive(true);
    }

    /// <summary>The hose pulls back out of the picture and is hidden once gone.</summary>
    public static void Withdraw(Hose? hose)
    {
        if (hose == null) return;
        hose.transform.LocalMoveZTo(hose.transform.localPosition.Z - 10f, 1f).SetEase(Ease.OutCubic)
            .OnComplete(() => { if (hose != null) hose.gameObject.SetActive(false); });
    }
}
