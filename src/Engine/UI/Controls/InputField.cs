/*
 * Holds an editable string and a caret, and turns keyboard input into edits while the field has
 * focus. Focus goes with selection: a click or OnSelect leads to ActivateInputField, and
 * OnDeselect leads to DeactivateInputField, which raises the end-edit event. While focused, Update
 * takes typed characters first, then Escape, Enter and the editing keys. SetText, Insert,
 * Backspace and DeleteForward change the string, keep the caret between 0 and its length in UTF-16
 * units, call Refresh to redraw, and then raise the change event.
 */
using System.Numerics;
using System.Text;

namespace Kitchenette.Engine;

/// <summary>
/// A one-line (or multi-line) text entry. A tap focuses it; while focused it takes the characters typed in the
/// window, moves a blinking caret with the arrow, Home and End keys, deletes with Backspace and Delete, and
/// Enter submits (<see cref="onSubmit"/> then <see cref="onEndEdit"/>). Escape restores the text it had when
/// focused. Its <see cref="textComponent"/> shows the text, its <see cref="placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType
    {
        Standard = 0,
        IntegerNumber = 1,
        DecimalNumber = 2,
        Alphanumeric = 3,
        Password = 4,
    }

    public enum LineType
    {
        SingleLine = 0,
        MultiLineSubmit = 1,
        MultiLineNewline = 2,
    }

    public sealed class SubmitEvent : UIEvent<string>;

    public sealed class OnChangeEvent : UIEvent<string>;

    private const int KeyBackspace = 259, KeyDelete = 261, KeyRight = 262, KeyLeft = 263, KeyHome = 268, KeyEnd = 269;
    private const int KeyEnter = 257, KeyKeypadEnter = 335, KeyEscape = 256;

    /// <summary>
    /// Not null, because SetText turns null into an empty string. Inside property setters the bare
    /// name means the incoming argument, so the field has to be written this.value there.
    /// </summary>
    private string value = "";
    private SubmitEvent submit = new(), endEdit = new();
    private OnChangeEvent change = new();

    public Label? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    /// <summary>Most characters allowed (0: no limit).</summary>
    public int characterLimit { get; set; }
    public ContentType contentType { get; set; }
    public LineType lineType { get; set; }
    public bool readOnly { get; set; }
    public bool deactivateOnSubmit { get; set; } = true;
    public float caretBlinkRate { get; set; } = 0.85f;
    /// <summary>Caret width in canvas units.</summary>
    public float caretWidth { get; set; } = 3f;
    public Color caretColor { get; set; } = new(0.25f, 0.2f, 0.3f, 1f);

    [NotCloned] private bool focused;
    [NotCloned] private int caret;
    /// <summary>
    /// Text to go back to on Escape: taken when focus begins, and again after a submit that keeps
    /// the focus.
    /// </summary>
    [NotCloned] private string original = "";
    [NotCloned] private float blinkStart;
    [NotCloned] private Image? caretImage;
    /// <summary>
    /// Key that is repeating now, 0 for none. One key repeats at a time, the one pressed last.
    /// </summary>
    [NotCloned] private int heldKey;
    /// <summary>
    /// Seconds since heldKey went down, and the value of heldTime at which it acts next.
    /// </summary>
    [NotCloned] private float heldTime, nextRepeat;

    public SubmitEvent onSubmit
    {
        get => submit;
        // Null is replaced by an empty event, so Invoke needs no null check.
        set => submit = value ?? new SubmitEvent();
    }

    public SubmitEvent onEndEdit
    {
        get => endEdit;
        set => endEdit = value ?? new SubmitEvent();
    }

    public OnChangeEvent onValueChanged
    {
        get => change;
        set => change = value ?? new OnChangeEvent();
    }

    public string text
    {
        get => value;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string input) => SetText(input, false);

    public bool isFocused => focused;

    public bool multiLine => lineType != LineType.SingleLine;

    public int caretPosition
    {
        get => caret;
        set
        {
            // this.value is the text and value is the requested index. Clamping lets callers step
            // past either end without checking.
            caret = Math.Clamp(value, 0, this.value.Length);
            // Restarting the blink puts the caret in its visible half, so it can be seen right
            // after it moves.
            blinkStart = Time.unscaledTime;
        }
    }

    /// <summary>
    /// Filters the input one character at a time against what has been accepted so far, dropping
    /// refused characters and keeping the rest. For IntegerNumber "1-2a" becomes "12", and with a
    /// limit of 3 "abcd" becomes "abc".
    /// </summary>
    private void SetText(string input, bool notify)
    {
        input ??= "";
        var filtered = new StringBuilder(input.Length);
        foreach (var ch in input)
            if (Accepts(ch, filtered.Length, filtered)) filtered.Append(ch);
        var next = filtered.ToString();
        // Text that is the same after filtering causes no redraw and no event, so a change handler
        // may set the same text again without looping.
        if (next == value) return;
        value = next;
        caret = Math.Min(caret, value.Length);
        Refresh();
        if (notify) change.Invoke(value);
    }

    /// <summary>
    /// Tells whether ch may go in at position. SetText passes the partly built result as current;
    /// typing passes none, so the checks run against the present text.
    /// </summary>
    private bool Accepts(char ch, int position, StringBuilder? current = null)
    {
        if (characterLimit > 0 && (current?.Length ?? value.Length) >= characterLimit) return false;
        // Must come before the control character test, which would refuse a line break as well.
        if (ch == '\n') return lineType == LineType.MultiLineNewline;
        if (char.IsControl(ch)) return false;
        string now = current?.ToString() ?? value;
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                // A minus is taken at the very start and once: with "5" it is accepted at caret 0
                // and refused at caret 1.
                return char.IsAsciiDigit(ch) || (ch == '-' && position == 0 && !now.Contains('-'));
            case ContentType.DecimalNumber:
                return char.IsAsciiDigit(ch) || (ch == '-' && position == 0 && !now.Contains('-')) || (ch == '.' && !now.Contains('.'));
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch);
            default:
                return true;
        }
    }

    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        // Activating a field that is already focused keeps the caret and the Escape text. The flag
        // is set before the selection changes, so a nested call from OnSelect does not take them
        // again.
        if (!focused)
        {
            focused = true;
            original = value;
            caret = value.Length;
        }
        blinkStart = Time.unscaledTime;
        if (EventSystem.current.currentSelectedGameObject != Owner) EventSystem.current.SetSelectedGameObject(gameObject);
        Refresh();
    }

    public void DeactivateInputField()
    {
        // Without this check a second call would raise onEndEdit twice for one period of focus.
        if (!focused) return;
        focused = false;
        heldKey = 0;
        Refresh();
        endEdit.Invoke(value);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The inherited press handler already selects the object. This call also brings focus back
        // when the object stayed selected after a direct DeactivateInputField.
        ActivateInputField();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        // Runs before the base clears its flag, so onEndEdit handlers still see hasSelection as
        // true.
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (!focused) return;
        // Catches a canvas group above that was switched off during editing, which does not pass
        // through the interactable setter.
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = EngineContext.Current.Input;
        if (!readOnly)
        {
            foreach (var cp in input.TypedChars)
            {
                // Code points above 0xFFFF take two UTF-16 units. They skip Accepts, so the limit
                // is tested here for both units: with a limit of 10 and 9 units present, the
                // character is dropped whole.
                if (cp > 0xFFFF)
                {
                    var s = char.ConvertFromUtf32(cp);
                    if (characterLimit > 0 && value.Length + 2 > characterLimit) continue;
                    if (contentType is ContentType.Standard or ContentType.Password) Insert(s);
                    continue;
                }
                if (Accepts((char)cp, caret)) Insert(((char)cp).ToString());
            }
        }
        if (Input.GetKeyDown(KeyEscape))
        {
            // Typed characters of this frame were inserted above, so they are undone too. The text
            // goes back before the selection is cleared, so onEndEdit receives the restored text.
            SetText(original, true);
            EventSystem.current.SetSelectedGameObject(null);
            return;
        }
        if (Input.GetKeyDown(KeyEnter) || Input.GetKeyDown(KeyKeypadEnter))
        {
            // MultiLineSubmit takes the other branch and submits just as SingleLine does.
            if (lineType == LineType.MultiLineNewline)
            {
                if (!readOnly && Accepts('\n', caret)) Insert("\n");
            }
            else
            {
                Submit();
                return;
            }
        }
        // These also run for a read-only field, where the arrows still move the caret; Backspace
        // and DeleteForward check readOnly themselves.
        RepeatKey(input, KeyBackspace);
        RepeatKey(input, KeyDelete);
        RepeatKey(input, KeyLeft);
        RepeatKey(input, KeyRight);
        if (Input.GetKeyDown(KeyHome)) caretPosition = 0;
        if (Input.GetKeyDown(KeyEnd)) caretPosition = value.Length;
        // Needed each frame even without input, because blinking depends on the time.
        UpdateCaret();
    }

    private void Submit()
    {
        submit.Invoke(value);
        // Losing the selection ends editing through OnDeselect, which is why onSubmit comes before
        // onEndEdit. If focus stays, the submitted text becomes what Escape restores.
        if (deactivateOnSubmit) EventSystem.current.SetSelectedGameObject(null);
        else original = value;
    }

    /// <summary>Acts on a key when pressed, and again while held (after half a second, 20 times a second).</summary>
    private void RepeatKey(InputState input, int key)
    {
        // A new press takes over heldKey, so a key held from before stops repeating.
        if (input.GetKeyDown(key))
        {
            heldKey = key;
            heldTime = 0f;
            nextRepeat = 0.5f;
            Act(key);
            return;
        }
        if (heldKey != key) return;
        if (!input.GetKey(key))
        {
            heldKey = 0;
            return;
        }
        heldTime += Time.unscaledDeltaTime;
        // A long frame can owe several repeats: at heldTime 0.62 the key acts for 0.5, 0.55 and
        // 0.6, and the next is due at 0.65.
        while (heldTime >= nextRepeat)
        {
            Act(key);
            nextRepeat += 0.05f;
        }
    }

    private void Act(int key)
    {
        switch (key)
        {
            case KeyBackspace: Backspace(); break;
            case KeyDelete: DeleteForward(); break;
            case KeyLeft: caretPosition = caret - StepBack(); break;
            case KeyRight: caretPosition = caret + StepForward(); break;
        }
    }

    /// <summary>
    /// Gives 2 when the caret stands behind a surrogate pair, so moving or deleting does not split
    /// it. It gives 1 at caret 0 too; callers clamp or check first.
    /// </summary>
    private int StepBack() => caret >= 2 && char.IsLowSurrogate(value[caret - 1]) && char.IsHighSurrogate(value[caret - 2]) ? 2 : 1;

    private int StepForward() => caret + 1 < value.Length && char.IsHighSurrogate(value[caret]) && char.IsLowSurrogate(value[caret + 1]) ? 2 : 1;

    /// <summary>
    /// Does no filtering and no readOnly check, so callers must do both first.
    /// </summary>
    private void Insert(string s)
    {
        value = value.Insert(caret, s);
        caret += s.Length;
        blinkStart = Time.unscaledTime;
        Refresh();
        change.Invoke(value);
    }

    private void Backspace()
    {
        // Stops at the start of the text, where Remove would get a negative index. With "abc" and
        // caret 2, the step removes "b" and leaves the caret at 1.
        if (readOnly || caret == 0) return;
        int n = StepBack();
        value = value.Remove(caret - n, n);
        caret -= n;
        blinkStart = Time.unscaledTime;
        Refresh();
        change.Invoke(value);
    }

    private void DeleteForward()
    {
        if (readOnly || caret >= value.Length) return;
        int n = StepForward();
        value = value.Remove(caret, n);
        blinkStart = Time.unscaledTime;
        Refresh();
        change.Invoke(value);
    }

    /// <summary>
    /// One asterisk per UTF-16 unit keeps the caret index valid in the masked string as well.
    /// </summary>
    private string DisplayText => contentType == ContentType.Password ? new string('*', value.Length) : value;

    private void Refresh()
    {
        if (textComponent != null)
        {
            // Typed tags must show as plain characters, or the caret index would no longer match
            // the label.
            textComponent.supportRichText = false;
            textComponent.text = DisplayText;
        }
        // The placeholder goes away on focus, even before anything is typed.
        if (placeholder != null) placeholder.enabled = value.Length == 0 && !focused;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (textComponent == null) return;
        if (!focused)
        {
            if (caretImage != null) caretImage.enabled = false;
            return;
        }
        if (caretImage == null || !caretImage)
        {
            // An existing Caret child is reused, so a copied hierarchy does not end up with two.
            var existing = textComponent.transform.Find("Caret");
            var go = existing?.gameObject ?? new GameObject("Caret");
            if (existing == null) go.transform.SetParent(textComponent.transform, false);
            caretImage = go.GetComponent<Image>() ?? go.AddComponent<Image>();
            // Keeps the caret from catching presses meant for the field.
            caretImage.raycastTarget = false;
        }
        var font = textComponent.EffectiveFont;
        float size = textComponent.fontSize;
        float asc = font.GetAscent(size), desc = font.GetDescent(size);
        var rt = caretImage.rectTransform;
        var textRect = textComponent.rectTransform.rect;
        var pos = textComponent.GetCaretPosition(caret);
        // Anchors sit at the label's lower left corner, so the label-local position below has the
        // rectangle's origin subtracted: x -40 in a rectangle starting at -100 becomes 60.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(caretWidth, asc + desc);
        rt.anchoredPosition = new Vector2(pos.X - textRect.x, pos.Y - desc - textRect.y);
        caretImage.color = caretColor;
        float t = Time.unscaledTime - blinkStart;
        // Visible in the first half of each period: at 0.85 blinks a second, about 0.59 of every
        // 1.18 seconds. A rate of zero or less keeps it on.
        bool on = caretBlinkRate <= 0 || (t * caretBlinkRate * 2f % 2f) < 1f;
        caretImage.enabled = on;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (focused)
        {
            // Cleared before the event, so a deselect arriving later finds nothing to end and does
            // not raise it again.
            focused = false;
            endEdit.Invoke(value);
        }
        if (caretImage != null) caretImage.enabled = false;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        var o = (InputField)original;
        // The clone gets its own event objects filled from the source, so a listener added to one
        // later is not added to the other.
        submit = new SubmitEvent();
        submit.CopyFrom(o.submit);
        endEdit = new SubmitEvent();
        endEdit.CopyFrom(o.endEdit);
        change = new OnChangeEvent();
        change.CopyFrom(o.change);
    }
}
