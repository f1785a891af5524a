using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// The 3D showcase behind the shop screen: the kitchen set, the character wearing the active skin, the pet and the
/// owned kitchen objects at their placement points.
/// </summary>
public class ShopScene : Behaviour
{
    public Transform? characterRoot;
    public Transform? petRoot;
    public Transform? itemsRoot;
    public GameObject? root;

    private GameObject? skin;
    private GameObject? pet;
    private readonly Dictionary<string, GameObject> items = new(StringComparer.Ordinal);

    public GameObject? Skin => skin;
    public GameObject? Pet => pet;
    public IReadOnlyDictionary<string, GameObject> Items => items;
    public bool IsShopOpen { get; private set; }

    public virtual void Show() => (root ?? gameObject).SetActive(true);

    public virtual void Hide() => (root ?? gameObject).SetActive(false);

    public virtual void SetSkin(string prefabPath) => skin = Replace(skin, prefabPath, characterRoot);

    public virtual void SetPet(string prefabPath) => pet = Replace(pet, prefabPath, petRoot);

    public virtual void AddItem(string name, string prefabPath)
    {
        if (items.ContainsKey(name)) return;
        var point = itemsRoot?.Find(name) ?? itemsRoot;
        var go = Spawn(prefabPath, point);
        if (go != null) items[name] = go;
    }

    public virtual void SelectItem(string name) { }

    public virtual void ShowDialog() { }

    public virtual void OpenShop() => IsShopOpen = true;

    public virtual void HideShop() => IsShopOpen = false;

    private GameObject? Replace(GameObject? current, string prefabPath, Transform? parent)
    {
        if (current) Destroy(current);
        return Spawn(prefabPath, parent);
    }

    private GameObject? Spawn(string prefabPath, Transform? parent)
    {
        if (string.IsNullOrEmpty(prefabPath)) return null;
        var template = Resources.Load<GameObject>(prefabPath);
        if (template == null) return null;
        var go = Instantiate(template, parent ?? transform);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        return go;
    }
}

/// <summary>The active skin drawn into a texture that the interface shows.</summary>
public class TextureCharacter : Kovalto.Utilities.SingletonMonoBehavior<TextureCharacter>
{
    public virtual void InitCharacter() { }
}
