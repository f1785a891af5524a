using Kitchenette.Engine;

namespace PressASandwichGame;

/// <summary>The big press button; it sinks and springs back on every accepted press.</summary>
public class CoreButton : Behaviour
{
    public const string DownState = "DownBtn";

    public Animator? Anim;

    public void PlayDownAnim()
    {
        if (Anim != null) Anim.Play(DownState, 0, 0f);
    }
}
