namespace Kitchenette.Engine;

/// <summary>Control of the tweens whose target is a component (for a transform: every transform shortcut on it).</summary>
public static class ComponentTweenExtensions
{
    private static TweenSystem S => EngineContext.Current.GetSystem<TweenSystem>();

    /// <summary>Kills the component's tweens; with <paramref name="complete"/> they jump to their end first. Returns how many.</summary>
    public static int KillTweens(this Component target, bool complete = false) => S.Kill(target, complete);
    public static int PauseTweens(this Component target) => S.Pause(target);
    public static int PlayTweens(this Component target) => S.Play(target);
    public static int TogglePauseTweens(this Component target) => S.TogglePause(target);
    public static int CompleteTweens(this Component target) => S.Complete(target);
    public static int RestartTweens(this Component target) => S.Restart(target);
    public static int RewindTweens(this Component target) => S.Rewind(target);
}
