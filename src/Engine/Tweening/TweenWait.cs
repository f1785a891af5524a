namespace Kitchenette.Engine;

/// <summary>Keeps a routine waiting while a tween runs; ends when it completes or dies (or its object is reused).</summary>
internal sealed class TweenWait : CustomYieldInstruction
{
    private readonly Tween tween;
    private readonly int version;

    public TweenWait(Tween tween)
    {
        this.tween = tween;
        version = tween.version;
    }

    public override bool keepWaiting => tween.version == version && tween.active && !tween.complete;
}
