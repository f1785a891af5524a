namespace Kitchenette.Engine;

/// <summary>
/// Opacity and input switches for a whole subtree. Nested groups multiply their alpha and combine their
/// switches, unless a group ignores its parents. A group that does not block ray casts lets presses through
/// to what lies behind its subtree; a non-interactable group disables the controls in it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Mathf.Clamp01(value);
    }

    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }
}
