using System.Numerics;
using Kitchenette.Engine;

namespace Kovalto;

/// <summary>
/// A promotion button: shows one campaign's sprite sheet, animated left to right and top row first at 20 frames a
/// second, with the game's name; a tap opens the store. The frame is published as a texture with a UV rectangle
/// (and as the "_Texture_ST" scale-and-offset of <see cref="imageMaterial"/>), for whichever image shows it.
/// </summary>
public sealed class CrossPromoButton : Behaviour
{
    public const int NATIVE_AD_INDEX = -2;
    public const float CROSS_PROMO_FRAME_TIME = 0.05f;
    public const string TEXTURE_ST = "_Texture_ST";

    public GameObject? normalPanel;
    public GameObject? nativeAdPanel;
    /// <summary>Shown in the button's place when there is nothing to promote.</summary>
    public GameObject? replacementObject;
    /// <summary>The image's material; each button works on its own copy.</summary>
    public Material? imageMaterial;
    /// <summary>Receives the animator triggers "show" and "hide" when an animator is connected.</summary>
    public Action<string>? animatorTrigger;

    /// <summary>The promoted game's name, for the label.</summary>
    public string GameName = "";
    /// <summary>The campaign shown: its position, -1 for the default campaign, -2 for native-ad content.</summary>
    public int index = -1;
    public Vector2 crossPromoScale = Vector2.One;
    public int crossPromoRow;
    public int crossPromoCol;
    public int crossPromoFrame;
    public float crossPromoTime;
    public bool hasContent;

    /// <summary>The sheet shown, or null.</summary>
    public Texture2D? texture { get; private set; }

    /// <summary>The part of the sheet the current frame covers, in texture coordinates (v = 0 at the bottom).</summary>
    public Rect uvRect { get; private set; } = new(0, 0, 1, 1);

    /// <summary>Raised when the sheet, the frame or the label changes.</summary>
    public event Action<CrossPromoButton>? ContentChanged;

    protected override void Awake()
    {
        base.Awake();
        if (imageMaterial != null) imageMaterial = new Material(imageMaterial);
    }

    public void SetContent(int contentIndex)
    {
        gameObject.SetActive(true);
        replacementObject?.SetActive(false);
        nativeAdPanel?.SetActive(false);
        normalPanel?.SetActive(true);
        index = contentIndex;
        var promo = CrossPromo.Instance;
        texture = promo.GetTexture(contentIndex);
        GameName = promo.GetGameName(contentIndex);
        var grid = promo.GetGridSize(contentIndex);
        crossPromoCol = (int)MathF.Round(grid.X);
        crossPromoRow = (int)MathF.Round(grid.Y);
        crossPromoScale = crossPromoCol > 0 && crossPromoRow > 0 ? new Vector2(1f / crossPromoCol, 1f / crossPromoRow) : Vector2.One;
        crossPromoFrame = 0;
        crossPromoTime = 0f;
        hasContent = true;
        ShowFrame(0);
        animatorTrigger?.Invoke("show");
    }

    public void Hide()
    {
        animatorTrigger?.Invoke("hide");
        gameObject.SetActive(false);
        replacementObject?.SetActive(true);
        hasContent = false;
        texture = null;
        GameName = "";
        ShowFrame(0);
    }

    /// <summary>The tap of the button.</summary>
    public void OnButtonPressed()
    {
        if (hasContent && index != NATIVE_AD_INDEX) CrossPromo.Instance.OnCrossPromoTap(index);
    }

    /// <summary>Frames of the sheet: rows times columns (0 when the image is smaller than half a cell).</summary>
    public int FrameCount => crossPromoRow * crossPromoCol;

    /// <summary>Scale (x, y) and offset (z, w) of a frame on the sheet.</summary>
    public Vector4 FrameScaleOffset(int frame)
    {
        if (crossPromoRow <= 0 || crossPromoCol <= 0) return new Vector4(1f, 1f, 0f, 0f);
        float sx = crossPromoScale.X, sy = crossPromoScale.Y;
        return new Vector4(sx, sy, sx * (frame % crossPromoCol), sy * (crossPromoRow - 1 - frame / crossPromoCol));
    }

    protected override void Update()
    {
        if (!hasContent || index == NATIVE_AD_INDEX || FrameCount < 1) return;
        int before = crossPromoFrame;
        crossPromoTime += Time.deltaTime;
        while (crossPromoTime > CROSS_PROMO_FRAME_TIME)
        {
            crossPromoTime -= CROSS_PROMO_FRAME_TIME;
            crossPromoFrame = (crossPromoFrame + 1) % FrameCount;
        }
        if (crossPromoFrame != before) ShowFrame(crossPromoFrame);
    }

    private void ShowFrame(int frame)
    {
        var st = FrameScaleOffset(frame);
        uvRect = new Rect(st.Z, st.W, st.X, st.Y);
        if (imageMaterial != null)
        {
            imageMaterial.mainTexture = texture;
            imageMaterial.SetVector(TEXTURE_ST, st);
        }
        ContentChanged?.Invoke(this);
    }
}
