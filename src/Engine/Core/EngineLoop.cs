namespace Kitchenette.Engine;

/// <summary>
/// One frame of the engine. Order: posted main-thread work, scene loads and unloads, input,
/// frame-start systems, Start of new behaviours, physics steps (fixed updates, physics, routines waiting
/// for the step), updates, routines, update systems (animators), late updates, late systems (tweens,
/// particles, interface), end-of-frame routines, queued destruction. Rendering is separate (<see cref="Render"/>).
/// </summary>
public static class EngineLoop
{
    public static void Tick(EngineContext ctx, float dt, double realNow)
    {
        var t = ctx.Time;
        t.BeginFrame(dt, realNow);
        ctx.RunPosted();
        ctx.Scenes.ProcessPending();
        ctx.Input.BeginFrame();
        foreach (var s in ctx.FrameStartSystems)
        {
            try { s.FrameStart(); } catch (Exception e) { Debug.LogException(e); }
        }
        ctx.Lifecycle.RunPendingStarts();

        int steps = t.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            t.inFixedStep = true;
            t.fixedTime += t.fixedDeltaTime;
            try
            {
                ctx.Lifecycle.RunFixedUpdate();
                foreach (var s in ctx.FixedStepSystems)
                {
                    try { s.FixedStep(t.fixedDeltaTime); } catch (Exception e) { Debug.LogException(e); }
                }
            }
            finally
            {
                t.inFixedStep = false;
            }
            ctx.Routines.RunAfterFixedStep();
        }

        ctx.Lifecycle.RunUpdate();
        ctx.Routines.RunFrame();
        // Plain try/catch rather than Lifecycle.Safe: a lambda here would allocate every frame.
        foreach (var s in ctx.UpdateSystems)
        {
            try { s.UpdateSystem(t.deltaTime); } catch (Exception e) { Debug.LogException(e); }
        }
        ctx.Lifecycle.RunLateUpdate();
        foreach (var s in ctx.LateSystems)
        {
            try { s.LateSystem(t.deltaTime); } catch (Exception e) { Debug.LogException(e); }
        }
        ctx.Routines.RunEndOfFrame();
        ctx.Lifecycle.FlushDestroyed();
        ctx.Input.EndFrame();
    }

    public static void PreRender(EngineContext ctx)
    {
        var systems = ctx.RenderSystems;
        for (int i = 0; i < systems.Length; i++)
        {
            try { systems[i].PreRender(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public static void Render(EngineContext ctx) => Render(ctx, null, 0);

    /// <summary>Renders, timing each render system as a section from <paramref name="firstSection"/> on.</summary>
    internal static void Render(EngineContext ctx, FrameSections? sections, int firstSection)
    {
        var systems = ctx.RenderSystems;
        for (int i = 0; i < systems.Length; i++)
        {
            int section = firstSection + i;
            bool timed = sections != null && section < sections.SectionCount;
            if (timed) sections!.Begin(section);
            try { systems[i].Render(); }
            catch (Exception e) { Debug.LogException(e); }
            if (timed) sections!.End(section);
        }
    }

    /// <summary>Broadcasts a pause or resume of the application to behaviours and listeners.</summary>
    public static void SetPaused(EngineContext ctx, bool paused)
    {
        if (ctx.Platform.IsPaused == paused) return;
        ctx.Platform.IsPaused = paused;
        ctx.Lifecycle.BroadcastPause(paused);
        ctx.Platform.RaisePause(paused);
    }

    public static void SetFocused(EngineContext ctx, bool focused)
    {
        if (ctx.Platform.IsFocused == focused) return;
        ctx.Platform.IsFocused = focused;
        ctx.Lifecycle.BroadcastFocus(focused);
        ctx.Platform.RaiseFocus(focused);
    }

    public static void Quit(EngineContext ctx) => ctx.Lifecycle.BroadcastQuit();
}
