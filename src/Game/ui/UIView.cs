using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// Base of every screen. The manager calls, in order: OnLoaded, the show animation, OnActivated,
/// (later) OnDeactivated, the hide animation, OnUnloaded. Derived views call the base hook first.
/// </summary>
public class UIView : Behaviour
{
    public bool isFullscreen = true;
    /// <summary>The back key (Esc) closes this view as its close button would; for views whose class says nothing of it.</summary>
    public bool closesOnBack;
    protected bool isInMenuTransision;
    protected Animator? animator;
    public UILayer layer;

    protected override void Awake() => animator = GetComponent<Animator>();

    public virtual bool IsInAnimation() => isInMenuTransision;

    public virtual void PlayShowAnimation()
    {
        if (animator == null) return;
        animator.SetTrigger("Show");
        isInMenuTransision = true;
    }

    public virtual void OnStartPlayingAnimShow() { }

    /// <summary>Called by the show animation at its end.</summary>
    public virtual void OnEndPlayingAnimShow() => isInMenuTransision = false;

    public virtual void PlayHideAnimation()
    {
        if (animator == null) return;
        animator.SetTrigger("Hide");
        isInMenuTransision = true;
    }

    public virtual void OnStartPlayingAnimHide() { }

    /// <summary>Called by the hide animation at its end.</summary>
    public virtual void OnEndPlayingAnimHide() => isInMenuTransision = false;

    public virtual void OnLoaded() { }
    public virtual void OnUnloaded() { }
    public virtual void OnActivated() { }
    public virtual void OnDeactivated() { }

    /// <summary>Bound to close buttons: pops the top view of this view's layer.</summary>
    public virtual void OnClose() => UIManager.Instance?.PopView(this);

    /// <summary>
    /// The back key while this view is on top. Returns whether the view acted on it; the base closes the view
    /// when <see cref="closesOnBack"/> is set and otherwise leaves the key alone.
    /// </summary>
    public virtual bool OnBack()
    {
        if (!closesOnBack) return false;
        OnClose();
        return true;
    }

    public bool IsActive() => gameObject.activeSelf;
    public void SetActive(bool value) => gameObject.SetActive(value);
    public void SetLayer(UILayer l) => layer = l;
    public UILayer GetLayer() => layer;
    public void Destroy() => Destroy(gameObject);
}
