using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// Holds the game while its window is in the background: when the window loses the focus it had, or is
/// minimised, game time stops and the sound is paused; both come back as they were when the player returns.
/// A window that never had the focus (a virtual display with no window manager) is not held.
/// </summary>
public sealed class BackgroundPause : Behaviour
{
    [NotCloned] private bool hadFocus;
    [NotCloned] private bool focused = true, minimised;
    [NotCloned] private bool holding;
    [NotCloned] private float heldTimeScale = 1f;
    [NotCloned] private bool heldAudioPause;

    public bool IsHolding => holding;

    protected override void Start()
    {
        hadFocus = Application.isFocused;
        focused = Application.isFocused;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) hadFocus = true;
        focused = hasFocus;
        Apply();
    }

    protected override void OnApplicationPause(bool paused)
    {
        minimised = paused;
        Apply();
    }

    private void Apply()
    {
        bool hold = minimised || (hadFocus && !focused);
        if (hold == holding) return;
        holding = hold;
        if (hold)
        {
            heldTimeScale = Time.timeScale;
            heldAudioPause = AudioListener.pause;
            Time.timeScale = 0f;
            AudioListener.pause = true;
        }
        else
        {
            Time.timeScale = heldTimeScale;
            AudioListener.pause = heldAudioPause;
        }
    }

    protected override void OnDestroy()
    {
        if (holding)
        {
            Time.timeScale = heldTimeScale;
            AudioListener.pause = heldAudioPause;
            holding = false;
        }
    }
}
