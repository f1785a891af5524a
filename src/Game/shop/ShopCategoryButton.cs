using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>A tab of the shop screen: a category's icon on a background that is highlighted while chosen.</summary>
public class ShopCategoryButton : Behaviour
{
    public Sprite? highlightSprite;
    public Sprite? normalSprite;
    public RawImage? icon;
    public Image? buttonImage;
    /// <summary>Label tinted with the highlight (optional).</summary>
    public Label? label;
    public Color highlightColor = Color.white;
    public Color normalColor = Color.white;
    public Color highlightContentColor = Color.white;
    public Color normalContentColor = Color.gray;

    [NotCloned] private ShopCategoryData? data;
    [NotCloned] private bool highlighted;

    public bool IsHighlighted => highlighted;

    public void Init(ShopCategoryData? category)
    {
        data = category;
        if (icon != null) icon.texture = category == null || string.IsNullOrEmpty(category.iconPath) ? null : GameApplication.Instance.GetResourceTexture(category.iconPath);
        SetHightlight(highlighted);
    }

    public ShopCategoryData? GetData() => data;

    public void SetHightlight(bool value)
    {
        highlighted = value;
        if (buttonImage != null)
        {
            buttonImage.sprite = value ? highlightSprite : normalSprite;
            buttonImage.color = value ? highlightColor : normalColor;
        }
        if (icon != null) icon.color = value ? highlightContentColor : normalContentColor;
        if (label != null) label.color = value ? highlightContentColor : normalContentColor;
    }

    protected override void OnDestroy()
    {
        // The icon texture belongs to the resource cache; the button only lets go of it.
        if (icon != null) icon.texture = null;
    }
}
