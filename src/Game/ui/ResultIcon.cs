using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>The big win or lose icon; its animation calls <see cref="FinishPlayAnimation"/> at its end.</summary>
public sealed class ResultIcon : Behaviour
{
    private Animator? animator;

    public event Action? OnFinishPlaying;

    protected override void Awake() => animator = GetComponent<Animator>();

    public void SetActive(bool value) => gameObject.SetActive(value);

    public void PlayAnimation(bool isWin)
    {
        animator ??= GetComponent<Animator>();
        animator?.SetTrigger(isWin ? "Win" : "Lose");
    }

    /// <summary>Called by the end of the icon's animation.</summary>
    public void FinishPlayAnimation() => OnFinishPlaying?.Invoke();
}
