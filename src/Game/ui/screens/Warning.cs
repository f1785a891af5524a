using Kitchenette.Engine;
using Kovalto.Utilities;

namespace Kitchenette;

/// <summary>A short animated text over the game ("active" plays it).</summary>
public class Warning : SingletonMonoBehavior<Warning>
{
    public Animator? animator;
    public Label? warning;

    public void TriggerText(string text)
    {
        animator?.SetTrigger("active");
        if (warning != null) warning.text = text;
    }
}
