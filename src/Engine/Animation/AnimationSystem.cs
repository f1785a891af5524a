namespace Kitchenette.Engine;

/// <summary>
/// Advances every enabled <see cref="Animator"/> once a frame, after the behaviours' updates and the
/// routines and before the late updates, so late updates see this frame's pose.
/// </summary>
public sealed class AnimationSystem : IUpdateSystem
{
    private readonly List<Animator?> animators = new();
    private bool iterating;
    private bool holes;

    /// <summary>Animators currently evaluated.</summary>
    public int Count { get; private set; }

    internal void Add(Animator a)
    {
        if (a.systemSlot >= 0) return;
        a.systemSlot = animators.Count;
        animators.Add(a);
        Count++;
    }

    internal void Remove(Animator a)
    {
        int i = a.systemSlot;
        if (i < 0 || i >= animators.Count || !ReferenceEquals(animators[i], a)) return;
        a.systemSlot = -1;
        Count--;
        if (iterating)
        {
            animators[i] = null;
            holes = true;
            return;
        }
        int last = animators.Count - 1;
        if (i != last)
        {
            var moved = animators[last];
            animators[i] = moved;
            if (moved != null) moved.systemSlot = i;
        }
        animators.RemoveAt(last);
    }

    public void UpdateSystem(float dt)
    {
        float unscaled = EngineContext.Current.Time.unscaledDeltaTime;
        iterating = true;
        try
        {
            // Animators enabled during the pass (by events) wait for the next frame.
            int n = animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a == null) continue;
                try
                {
                    a.Tick(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : dt);
                }
                catch (Exception e)
                {
                    Debug.LogException(e, a);
                }
            }
        }
        finally
        {
            iterating = false;
        }
        if (holes) Compact();
    }

    private void Compact()
    {
        holes = false;
        int w = 0;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a == null) continue;
            a.systemSlot = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
    }
}
