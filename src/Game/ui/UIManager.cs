/*
 * Screens are opened and closed here by coroutines that run each view's hooks and animation and
 * keep the per-layer lists up to date. Push, pop and top-view requests run at once when nothing is
 * pending; otherwise they become command objects that Update replays. DoPush and DoPop hold
 * isInTransition from start to finish, and nothing is dequeued meanwhile. FadeOut and FadeIn stand
 * apart from that flag and drive the overlay, needFadeIn and the render system's WorldCovered.
 */
using System.Collections;
using Kitchenette.Engine;
using Kovalto.Utilities;

namespace Kitchenette;

/// <summary>
/// One stack of open views per layer; one push or pop at a time, with requests that arrive meanwhile queued
/// and served in order (at most one started per frame); full-screen views hide the views they cover.
/// </summary>
public sealed class UIManager : SingletonPersistent<UIManager>
{
    public const float transitionTime = 0.15f;

    public Transform?[] LayerTransforms = new Transform?[(int)UILayer.COUNT];
    public Camera? uiCamera;
    /// <summary>Confetti drawn by the interface, above the screens (a world particle system would draw beneath them).</summary>
    public UIParticleBurst? pConfetti;
    public Image? transitionOverlay;

    private readonly Dictionary<string, GameObject?> templateCache = new(StringComparer.Ordinal);
    /// <summary>
    /// Indexed by the layer's number, so only 0 to 2 are valid; the last element of a list is the
    /// view on top.
    /// </summary>
    private readonly List<UIView>[] viewStacks = [new(), new(), new()];
    private readonly Queue<MenuCommand> queueCommands = new();
    private bool isInTransition;
    private bool needFadeIn;

    public bool NeedFadeIn => needFadeIn;

    public bool IsInTransition() => isInTransition;

    /// <summary>
    /// Waiting requests count as busy too, so a new one cannot overtake those already queued.
    /// </summary>
    public bool IsReady() => !isInTransition && queueCommands.Count == 0;

    public IEnumerator WaitForReady()
    {
        while (!IsReady()) yield return null;
    }

    /// <summary>
    /// Hands out the live list, not a copy, so it changes under a caller who keeps it across
    /// frames.
    /// </summary>
    public IReadOnlyList<UIView> Stack(UILayer layer) => viewStacks[(int)layer];

    protected override void Update()
    {
        if (!isInTransition && queueCommands.Count > 0) queueCommands.Dequeue().Run(this);
    }

    public void PushView(string path, UILayer layer, Action<UIView>? callback = null)
    {
        if (IsReady()) StartCoroutine(DoPush(path, layer, callback));
        else queueCommands.Enqueue(new PushMenuCommand(path, layer, callback));
    }

    public void PopView(UILayer layer, Action? callback = null)
    {
        if (IsReady()) DoPopStart(layer, callback);
        else queueCommands.Enqueue(new PopMenuCommand(layer, callback));
    }

    public void PopView(UIView view, Action? callback = null) => PopView(view.layer, callback);

    public void GetTopView(UILayer layer, Action<UIView?> callback)
    {
        if (IsReady()) callback(Top(layer));
        else queueCommands.Enqueue(new GetTopMenuCommand(layer, callback));
    }

    private UIView? Top(UILayer layer)
    {
        var s = viewStacks[(int)layer];
        return s.Count > 0 ? s[^1] : null;
    }

    public bool IsLayerEmpty(UILayer layer) => viewStacks[(int)layer].Count == 0;

    /// <summary>
    /// Searches from the bottom up and returns the first match, covered views included; the second
    /// test skips destroyed objects.
    /// </summary>
    public T? GetActiveView<T>(UILayer layer) where T : UIView
    {
        foreach (var v in viewStacks[(int)layer])
            if (v is T t && v) return t;
        return null;
    }

    public GameObject? GetTemplate(string path)
    {
        // A cached entry that is null or destroyed fails this test, so a path that did not load is
        // tried again on the next request.
        if (templateCache.TryGetValue(path, out var t) && t) return t;
        t = Resources.Load<GameObject>(path);
        templateCache[path] = t;
        return t;
    }

    private IEnumerator DoPush(string path, UILayer layer, Action<UIView>? callback)
    {
        isInTransition = true;
        var template = GetTemplate(path);
        var parent = LayerTransforms[(int)layer];
        var go = template != null ? Instantiate(template, parent) : null;
        var view = go?.GetComponent<UIView>();
        if (view == null)
        {
            // A path without a view template: nothing opens, later requests are still served.
            Debug.LogError($"No view template at {path}");
            if (go != null) Destroy(go);
            isInTransition = false;
            yield break;
        }
        view.SetLayer(layer);
        view.OnLoaded();
        view.PlayShowAnimation();
        while (view.IsInAnimation()) yield return null;
        // The view joins the stack only after its show animation; until then Stack and
        // IsLayerEmpty report the old state.
        var stack = viewStacks[(int)layer];
        var previous = stack.Count > 0 ? stack[^1] : null;
        view.OnActivated();
        previous?.OnDeactivated();
        if (view.isFullscreen)
        {
            // Hides downwards to the nearest full-screen view and stops, as that one already hid
            // what lies below it. With A full-screen and popup B above it, pushing full-screen C
            // hides B, then A.
            for (int i = stack.Count - 1; i >= 0; i--)
            {
                stack[i].SetActive(false);
                if (stack[i].isFullscreen) break;
            }
        }
        stack.Add(view);
        // Released before the callback, so with an empty queue a push made inside it starts
        // directly.
        isInTransition = false;
        callback?.Invoke(view);
    }

    private void DoPopStart(UILayer layer, Action? callback)
    {
        var stack = viewStacks[(int)layer];
        // Checked when the pop starts, since earlier queued requests may have emptied the layer;
        // the callback is then not called.
        if (stack.Count == 0) return;
        StartCoroutine(DoPop(layer, callback));
    }

    private IEnumerator DoPop(UILayer layer, Action? callback)
    {
        isInTransition = true;
        var stack = viewStacks[(int)layer];
        var removed = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        // The view below is activated before the loop shows it, so its OnActivated can run while
        // its object is still inactive.
        if (stack.Count > 0) stack[^1].OnActivated();
        removed.OnDeactivated();
        if (removed.isFullscreen)
        {
            // Undoes the hiding done in DoPush, before the hide animation, so the views beneath
            // are visible while this one leaves.
            for (int i = stack.Count - 1; i >= 0; i--)
            {
                stack[i].SetActive(true);
                if (stack[i].isFullscreen) break;
            }
        }
        removed.PlayHideAnimation();
        while (removed.IsInAnimation()) yield return null;
        removed.OnUnloaded();
        removed.Destroy();
        isInTransition = false;
        callback?.Invoke();
    }

    public IEnumerator FadeOut()
    {
        if (transitionOverlay == null) yield break;
        needFadeIn = true;
        transitionOverlay.gameObject.SetActive(true);
        float t = 0f;
        while (t < transitionTime)
        {
            SetOverlayAlpha(t / transitionTime);
            t += Time.deltaTime;
            yield return null;
        }
        // Inside the loop t stays below transitionTime, so alpha never reaches 1 there; this call
        // makes the overlay opaque and marks the world covered.
        SetOverlayAlpha(1f);
        yield return null;
    }

    public IEnumerator FadeIn()
    {
        if (transitionOverlay == null) yield break;
        transitionOverlay.gameObject.SetActive(true);
        float t = 0f;
        while (t < transitionTime)
        {
            SetOverlayAlpha(1f - t / transitionTime);
            t += Time.deltaTime;
            yield return null;
        }
        transitionOverlay.gameObject.SetActive(false);
        // The first pass sets alpha 1 and so covers the world. If the next frame lasts 0.15 s or
        // longer the loop ends there, and only this call uncovers it.
        SetWorldCovered(false);
        yield return null;
        needFadeIn = false;
    }

    private void SetOverlayAlpha(float a)
    {
        if (transitionOverlay == null) return;
        transitionOverlay.color = transitionOverlay.color.WithAlpha(a);
        SetWorldCovered(a >= 1f && transitionOverlay.gameObject.activeInHierarchy);
    }

    /// <summary>Nothing of the 3D world shows through an opaque overlay: spare drawing it.</summary>
    private static void SetWorldCovered(bool covered)
    {
        if (EngineContext.Current.FindSystem<RenderSystem>() is { } render) render.WorldCovered = covered;
    }

    public void TriggerConfetti()
    {
        if (pConfetti != null) pConfetti.Play();
    }

    /// <summary>
    /// Commands bypass PushView and PopView, which would queue them again behind any request still
    /// waiting.
    /// </summary>
    private abstract class MenuCommand
    {
        public abstract void Run(UIManager manager);
    }

    private sealed class PushMenuCommand(string path, UILayer layer, Action<UIView>? callback) : MenuCommand
    {
        public override void Run(UIManager m) => m.StartCoroutine(m.DoPush(path, layer, callback));
    }

    private sealed class PopMenuCommand(UILayer layer, Action? callback) : MenuCommand
    {
        public override void Run(UIManager m) => m.DoPopStart(layer, callback);
    }

    private sealed class GetTopMenuCommand(UILayer layer, Action<UIView?> callback) : MenuCommand
    {
        public override void Run(UIManager m) => callback(m.Top(layer));
    }
}
