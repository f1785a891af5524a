namespace Kitchenette.Engine;

/// <summary>
/// A texture drawn as is (including render textures), with the part of it shown given by <see cref="uvRect"/>
/// (normalised, v up) and the material's tiling and offset applied on top.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? texture { get; set; }

    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture? mainTexture => texture ?? material.mainTexture;

    internal override bool UsesMaterialTiling => true;

    public override void SetNativeSize()
    {
        var t = mainTexture;
        if (t == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new System.Numerics.Vector2(t.width * uvRect.width, t.height * uvRect.height);
    }

    internal override void Populate(UIMesh mesh, in Rect rect, Color c)
    {
        var uv = uvRect;
        mesh.Quad(rect.xMin, rect.yMin, rect.xMax, rect.yMax, uv.xMin, uv.yMin, uv.xMax, uv.yMax, c);
    }
}
