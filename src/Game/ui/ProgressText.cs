/*
 * Writes a counter as value/maximum in culture-independent digits and fires the animator's Show
 * trigger on every update, even when the numbers are unchanged.
 */
using System.Globalization;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>A small value/maximum counter in the HUD.</summary>
public sealed class ProgressText : Behaviour
{
    public Label? text;
    public Animator? animator;

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    public void SetText(int value, int maxValue)
    {
        // Caps the value, so 12 of 10 is written as 10/10.
        value = Math.Min(value, maxValue);
        if (text != null)
            text.text = value.ToString(CultureInfo.InvariantCulture) + "/" + maxValue.ToString(CultureInfo.InvariantCulture);
        animator?.SetTrigger("Show");
    }
}
