using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>A pickable item in the drawer: what it is, its body, and the picture its cut faces show.</summary>
public sealed class Fruit : Behaviour
{
    public bool IsSelected;
    public FoodID ID;
    public Rigidbody? Rigid;
    /// <summary>Material of the cut faces.</summary>
    public Material? FruitMat;
    /// <summary>Pixel rectangle (x, y, width, height) of the cut-face picture in <see cref="FruitTexture"/>.</summary>
    public Vector4 CuttedTextureRect;
    /// <summary>Pixel rectangle used for small pieces.</summary>
    public Vector4 CuttedTextureRectSmall;
    public Texture? FruitTexture;
    /// <summary>Extents sum below which the small rectangle is used.</summary>
    public float BeginSmallTexRegion = 6f;
    [NotCloned] public Rect TexRegion;

    protected override void Awake() => TexRegion = Region(CuttedTextureRect);

    /// <summary>The cut-face region for a piece whose extents sum to <paramref name="totalsize"/>.</summary>
    public Rect GetCuttedTextureRegion(float totalsize)
    {
        if (totalsize > BeginSmallTexRegion) return TexRegion;
        float r = totalsize / BeginSmallTexRegion;
        float w = r * CuttedTextureRectSmall.Z;
        float h = r * CuttedTextureRectSmall.W;
        return Region(new Vector4(CuttedTextureRectSmall.X + w / 2f, CuttedTextureRectSmall.Y + h / 2f, w, h));
    }

    /// <summary>Releases every constraint of the body.</summary>
    public void ActivePhysic()
    {
        if (Rigid != null) Rigid.constraints = RigidbodyConstraints.None;
    }

    /// <summary>Freezes the body's position and rotation.</summary>
    public void DeactivePhysic()
    {
        if (Rigid != null) Rigid.constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotation;
    }

    private Rect Region(Vector4 pixelRect)
        => FruitTexture == null ? new Rect(0f, 0f, 1f, 1f) : MeshSlicer.TextureRegion(pixelRect, FruitTexture.width, FruitTexture.height);
}
