namespace Kitchenette.Engine;

/// <summary>Control of the tweens whose target is a component (for a transform: every transform shortcut on it).</summary>
public static class ComponentTweenExtensions
{
    private static TweenSystem S => EngineContext.Current.GetSystem<TweenSystem>();

    /// <summary>Kills the component's tweens; with <paramref name="complete"/> they jump to their end first. Returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) => S.Kill(target, complete);
    public static int DOPause(this Component target) => S.Pause(target);
    public static int DOPlay(this Component target) => S.Play(target);
    public static int DOTogglePause(this Component target) => S.TogglePause(target);
    public static int DOComplete(this Component target) => S.Complete(target);
    public static int DORestart(this Component target) => S.Restart(target);
    public static int DORewind(this Component target) => S.Rewind(target);
}
