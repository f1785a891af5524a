/*
 * Gathers the pointer and selection events sent by EventSystem into three flags and turns them,
 * together with interactability, into one visual state. The handlers update a flag and call
 * RefreshTransition, which reads currentSelectionState and passes it to DoStateTransition only
 * when it differs from the state last shown. Interactability is worked out on demand from the
 * canvas groups, so a change in a group above shows at the next refresh. Enabling applies the
 * state without a fade; disabling clears the flags and takes the tint or swapped sprite off.
 */
namespace Kitchenette.Engine;

/// <summary>
/// Base of the interactive controls. A control is interactable when its own flag is set and no canvas group
/// above it says otherwise; a non-interactable control still catches presses (so nothing behind it gets them)
/// and does nothing with them. Its target graphic shows the state: normal, highlighted (pointer over it),
/// pressed, selected or disabled, by colour tint or sprite swap.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
        SpriteSwap = 2,
        /// <summary>Left to an animator on the object; the control changes no graphic itself.</summary>
        Animation = 3,
    }

    protected enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    private bool interactableValue = true;
    public Transition transition { get; set; } = Transition.ColorTint;
    /// <summary>
    /// Read only when a state is applied, so new colours appear at the next state change or enable.
    /// </summary>
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public SpriteState spriteState { get; set; }
    public Graphic? targetGraphic { get; set; }

    /// <summary>
    /// Recorded even while the control is not interactable, so a control re-enabled under a held
    /// finger goes straight to Pressed.
    /// </summary>
    [NotCloned] private bool pointerInside, pointerDown, selected;
    [NotCloned] private SelectionState applied;
    /// <summary>
    /// Needed because the default of applied equals Normal, which would otherwise pass for a state
    /// already shown.
    /// </summary>
    [NotCloned] private bool hasApplied;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            // Runs after the flag is cleared, so the refresh caused by OnDeselect already shows
            // Disabled, not Normal.
            if (!value && EventSystem.HasCurrent && EventSystem.current.currentSelectedGameObject == Owner)
                EventSystem.current.SetSelectedGameObject(null);
            RefreshTransition();
        }
    }

    /// <summary>
    /// A typed view of targetGraphic: null when that is missing or another kind of graphic, and
    /// setting it replaces targetGraphic.
    /// </summary>
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    protected bool isPointerInside => pointerInside;
    protected bool isPointerDown => pointerDown;

    /// <summary>A finger went down on this control and has not been lifted yet.</summary>
    public bool IsHeld => pointerDown;
    protected bool hasSelection => selected;

    /// <summary>Interactable, and allowed by the canvas groups above.</summary>
    public bool IsInteractable()
    {
        if (!interactableValue) return false;
        for (var t = Owner?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled) continue;
                // Tested before ignoreParentGroups, so a group's own off switch counts even when
                // it ignores its parents. An interactable group that ignores parents ends the walk
                // with true, whatever the groups above say.
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>
    /// The order of the tests is the priority. A tap on an unselected, interactable control gives
    /// Highlighted on enter, Selected then Pressed on press, and Selected after release.
    /// </summary>
    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            if (selected) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Shows the current state on the target graphic when it changed (layout calls it every frame).</summary>
    internal void RefreshTransition()
    {
        if (!isActiveAndEnabled) return;
        var state = currentSelectionState;
        if (hasApplied && state == applied) return;
        // The first state after enabling is applied instantly; later ones may fade.
        DoStateTransition(state, !hasApplied);
        applied = state;
        hasApplied = true;
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        switch (transition)
        {
            case Transition.ColorTint:
                {
                    var cb = colors;
                    var c = state switch
                    {
                        SelectionState.Highlighted => cb.highlightedColor,
                        SelectionState.Pressed => cb.pressedColor,
                        SelectionState.Selected => cb.selectedColor,
                        SelectionState.Disabled => cb.disabledColor,
                        _ => cb.normalColor,
                    };
                    targetGraphic?.CrossFadeColor(c * cb.colorMultiplier, instant ? 0f : cb.fadeDuration, true, true);
                    break;
                }
            case Transition.SpriteSwap:
                {
                    // Sprite swap needs an Image; with any other target graphic nothing changes.
                    if (image == null) break;
                    var ss = spriteState;
                    image.overrideSprite = state switch
                    {
                        SelectionState.Highlighted => ss.highlightedSprite,
                        SelectionState.Pressed => ss.pressedSprite,
                        SelectionState.Selected => ss.selectedSprite,
                        SelectionState.Disabled => ss.disabledSprite,
                        _ => null,
                    };
                    break;
                }
        }
    }

    protected override void Awake()
    {
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        EngineContext.Current.GetSystem<UISystem>();
        hasApplied = false;
        RefreshTransition();
    }

    protected override void OnDisable()
    {
        // Cleared directly because RefreshTransition does nothing on a disabled control; the look
        // is reset below instead.
        pointerInside = pointerDown = selected = false;
        hasApplied = false;
        if (transition == Transition.ColorTint) targetGraphic?.CrossFadeColor(Color.white, 0f, true, true);
        else if (transition == Transition.SpriteSwap && image != null) image.overrideSprite = null;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Selecting calls OnSelect before returning, so Selected is applied first and the refresh
        // below replaces it with Pressed.
        if (IsInteractable()) eventData.eventSystem.SetSelectedGameObject(gameObject, eventData);
        pointerDown = true;
        RefreshTransition();
    }

    /// <summary>
    /// Also arrives while the finger is still down, when a drag goes to a different object than the
    /// press; IsHeld turns false then.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        pointerDown = false;
        RefreshTransition();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        RefreshTransition();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        RefreshTransition();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        selected = true;
        RefreshTransition();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        selected = false;
        RefreshTransition();
    }

    /// <summary>Makes this the selected object.</summary>
    public virtual void Select()
    {
        // The selected flag is not set here; it follows when the event system calls OnSelect.
        if (IsInteractable()) EventSystem.current.SetSelectedGameObject(gameObject);
    }
}
