using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.ShapeCanvas;

namespace Kitchenette.Content.Shop;

/// <summary>
/// Registers the shop's content: the screen "UI/Views/ShopView" and its cell templates, the showcase scene
/// "home", the 3D templates of every skin, pet and kitchen object, their icons, the category icons and the
/// character preview.
/// </summary>
public static class ShopContent
{
    public const string ViewPath = "UI/Views/ShopView";
    public const string ItemButtonPath = "UI/Shop/ItemButton";
    public const string EmptyCellPath = "UI/Shop/EmptyCell";
    public const string PageDotPath = "UI/Shop/PageDot";
    public const string SkinPath = "Shop/Skins/";
    public const string PetPath = "Shop/Pets/";
    public const string ItemPath = "Shop/Items/";
    public const string IconPath = "Shop/Icons/";
    public const string CategoryIconPath = "Shop/Icons/Category/";
    public const int IconSize = 160;

    public static void Install()
    {
        SceneManager.RegisterScene(ShopView.ShowcaseScene, HomeScene.Build);
        Resources.RegisterTemplate(ViewPath, ShopViewBuilder.Build);
        Resources.RegisterTemplate(ItemButtonPath, ShopViewBuilder.BuildItemButton);
        Resources.RegisterTemplate(EmptyCellPath, ShopViewBuilder.BuildEmptyCell);
        Resources.RegisterTemplate(PageDotPath, ShopViewBuilder.BuildPageDot);
        Resources.RegisterTemplate(TextureCharacter.TEMPLATE, BuildTextureCharacter);

        var baker = EngineContext.Current.GetSystem<ShopIconBaker>();
        foreach (var name in ShopCharacters.Names)
        {
            Resources.RegisterTemplate(SkinPath + name, root => ShopCharacters.Build(root, name));
            baker.Add(IconPath + name, SkinPath + name, new IconRenderer.View(180f + 24f, 8f, 0.08f));
        }
        foreach (var name in ShopPets.Names)
        {
            Resources.RegisterTemplate(PetPath + name, root => ShopPets.Build(root, name));
            baker.Add(IconPath + name, PetPath + name, new IconRenderer.View(180f + 38f, 14f, 0.1f));
        }
        foreach (var (name, mount, _) in ShopKitchen.Objects)
        {
            Resources.RegisterTemplate(ItemPath + name, root => ShopKitchen.Build(root, name));
            var view = mount switch
            {
                ShopKitchen.Mount.Wall => new IconRenderer.View(180f + 16f, 6f, 0.1f),
                ShopKitchen.Mount.Centre => new IconRenderer.View(180f, 62f, 0.06f, false),
                _ => new IconRenderer.View(180f + 30f, 18f, 0.1f),
            };
            baker.Add(IconPath + name, ItemPath + name, view);
        }
        Resources.RegisterAsset(CategoryIconPath + "skin", PaintCategory("skin"));
        Resources.RegisterAsset(CategoryIconPath + "pet", PaintCategory("pet"));
        Resources.RegisterAsset(CategoryIconPath + "item", PaintCategory("item"));
    }

    /// <summary>The preview object: far below the kitchen, a camera of its own drawing the "RenderTex" layer into a texture.</summary>
    private static void BuildTextureCharacter(GameObject root)
    {
        root.transform.position = new Vector3(0f, -400f, 0f);
        var preview = root.AddComponent<TextureCharacter>();
        int layer = TextureCharacter.RenderLayer();
        var camGo = new GameObject("Preview Camera");
        camGo.transform.SetParent(root.transform, false);
        camGo.transform.localPosition = new Vector3(0f, 1.36f, -2.2f);
        camGo.transform.localRotation = Quat.Euler(5f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 27f;
        cam.cullingMask = 1 << layer;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Materials.Hex("FFE6CC");
        cam.renderShadows = false;
        cam.depth = -10;
        var rt = new RenderTexture(256, 256) { name = "Character Preview" };
        cam.targetTexture = rt;
        cam.enabled = false;
        preview.previewCamera = cam;
        preview.texture = rt;
    }

    /// <summary>White category pictures (tinted by the tab): a shirt for skins, a paw for pets, a pot for objects.</summary>
    public static Texture2D PaintCategory(string category)
    {
        var white = Color.white;
        static Vector2 V(float x, float y) => new(x, y);
        var canvas = ShapeCanvas.UnitSquare(128);
        switch (category)
        {
            case "skin":
                canvas.Fill(Union(
                    Polygon(V(0.3f, 0.14f), V(0.7f, 0.14f), V(0.7f, 0.58f), V(0.84f, 0.5f), V(0.94f, 0.68f), V(0.68f, 0.86f),
                        V(0.6f, 0.86f), V(0.5f, 0.78f), V(0.4f, 0.86f), V(0.32f, 0.86f), V(0.06f, 0.68f), V(0.16f, 0.5f), V(0.3f, 0.58f))), white);
                break;
            case "pet":
                canvas.Fill(Union(
                    RoundBox(V(0.5f, 0.32f), V(0.2f, 0.15f), 0.14f),
                    Circle(V(0.24f, 0.56f), 0.09f), Circle(V(0.4f, 0.72f), 0.095f),
                    Circle(V(0.6f, 0.72f), 0.095f), Circle(V(0.76f, 0.56f), 0.09f)), white);
                break;
            default:
                canvas.Fill(Union(
                    RoundBox(V(0.5f, 0.38f), V(0.3f, 0.2f), 0.08f),
                    RoundBox(V(0.5f, 0.62f), V(0.36f, 0.04f), 0.03f),
                    RoundBox(V(0.5f, 0.7f), V(0.08f, 0.04f), 0.03f),
                    RoundBox(V(0.13f, 0.46f), V(0.08f, 0.035f), 0.03f),
                    RoundBox(V(0.87f, 0.46f), V(0.08f, 0.035f), 0.03f)), white);
                break;
        }
        return canvas.ToTexture("Category " + category);
    }
}

/// <summary>
/// Bakes the shop's icons from their 3D templates: in the window one per frame from the start (so they are ready
/// long before the shop opens), and all at once when something needs them now.
/// </summary>
public sealed class ShopIconBaker : IFrameStartSystem
{
    private sealed class Job
    {
        public required Texture2D texture;
        public required string template;
        public required IconRenderer.View view;
        public bool done;
    }

    private readonly List<Job> jobs = new();
    private int next;

    public int Pending => jobs.Count - next;

    internal void Add(string iconPath, string templatePath, IconRenderer.View view)
    {
        // A transparent placeholder until baked; the texture object stays the same, so screens that took it update.
        var tex = new Texture2D(1, 1) { name = iconPath };
        tex.Fill(Color.clear);
        tex.Apply();
        Resources.RegisterAsset(iconPath, tex);
        jobs.Add(new Job { texture = tex, template = templatePath, view = view });
    }

    public void FrameStart()
    {
        if (!EngineContext.Current.HasWindow || next >= jobs.Count) return;
        Bake(jobs[next++]);
    }

    /// <summary>Bakes every icon not baked yet.</summary>
    public void BakeAll()
    {
        while (next < jobs.Count) Bake(jobs[next++]);
    }

    private static void Bake(Job job)
    {
        if (job.done) return;
        job.done = true;
        var template = Resources.Load<GameObject>(job.template);
        if (template == null) return;
        var baked = IconRenderer.Render(template, ShopContent.IconSize, job.view, job.texture.name);
        job.texture.Resize(baked.width, baked.height);
        baked.Pixels.CopyTo(job.texture.RawPixels);
        job.texture.Apply();
        job.texture.Seal();
    }
}
