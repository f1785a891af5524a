/*
 * Fixes the calling rules of the event channels and of the EventListener hub. A channel calls its
 * listeners from the last registered to the first, so one may drop out while being called. The hub
 * calls handlers in the order they were added, over the list as it stood when the dispatch began.
 * Listen builds the channel listeners used here, and activating their object registers them.
 */
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests;

public class EventChannelTests
{
    /// <summary>
    /// The object stays inactive while it is wired, because the component registers with its Event
    /// on being enabled and would find none yet. The extra action is added after the logging one,
    /// so a listener that disables itself has already logged its call.
    /// </summary>
    private static IntEventListener Listen(IntEvent channel, List<string> log, string name, Action<IntEventListener>? extra = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var l = go.AddComponent<IntEventListener>();
        l.Event = channel;
        l.Response.Add(v => log.Add($"{name}:{v}"));
        if (extra != null) l.Response.Add(_ => extra(l));
        go.SetActive(true);
        return l;
    }

    [Fact]
    public void Raise_calls_listeners_from_the_last_registered_to_the_first()
    {
        using var e = new TestEngine();
        var channel = new IntEvent();
        var log = new List<string>();
        Listen(channel, log, "a");
        Listen(channel, log, "b");
        Listen(channel, log, "c");
        channel.Raise(4);
        Assert.Equal(["c:4", "b:4", "a:4"], log);
    }

    [Fact]
    public void A_listener_registered_twice_is_called_once()
    {
        using var e = new TestEngine();
        var channel = new IntEvent();
        var log = new List<string>();
        var a = Listen(channel, log, "a");
        // Activation in Listen has already registered a, so this is the duplicate that must be
        // ignored.
        channel.RegisterListener(a);
        channel.Raise(1);
        Assert.Equal(["a:1"], log);
    }

    [Fact]
    public void Raising_without_listeners_does_nothing()
    {
        using var e = new TestEngine();
        new BasicEvent().Raise();
        new IntEvent().Raise(3);
    }

    [Fact]
    public void A_listener_disabling_itself_is_called_once_and_the_others_still_are()
    {
        using var e = new TestEngine();
        var channel = new IntEvent();
        var log = new List<string>();
        Listen(channel, log, "a");
        // Disabling takes b out of the list during the raise. Going backwards, only entries
        // already called shift, so a is still reached exactly once.
        Listen(channel, log, "b", l => l.enabled = false);
        Listen(channel, log, "c");
        channel.Raise(7);
        Assert.Equal(["c:7", "b:7", "a:7"], log);
        log.Clear();
        channel.Raise(8);
        Assert.Equal(["c:8", "a:8"], log);
    }

    [Fact]
    public void Dispatcher_raises_its_channel_and_does_nothing_without_one()
    {
        using var e = new TestEngine();
        var channel = new BasicEvent();
        int heard = 0;
        var go = new GameObject("l");
        go.SetActive(false);
        var listener = go.AddComponent<BasicEventListener>();
        listener.Event = channel;
        listener.Response.Add(() => heard++);
        go.SetActive(true);
        var d = new GameObject("d").AddComponent<BasicEventDispatcher>();
        // No channel is set yet, so this call must pass quietly; only the second one is heard,
        // which gives the count of 1.
        d.OnTriggerEvent();
        d.RaiseEvent = channel;
        d.OnTriggerEvent();
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Event_listener_dispatch_in_order_keeps_the_list_it_started_with()
    {
        using var e = new TestEngine();
        var hub = new GameObject("hub").AddComponent<EventListener>();
        var log = new List<string>();
        Action second = () => log.Add("second");
        // The first dispatch still calls second although it has just been removed. The next
        // dispatch sees the shorter list, which gives first, second, first.
        hub.AddLanguageChanged(() =>
        {
            log.Add("first");
            hub.RemoveLanguageChanged(second);
        });
        hub.AddLanguageChanged(second);
        hub.DispatchLanguageChanged();
        hub.DispatchLanguageChanged();
        Assert.Equal(["first", "second", "first"], log);
        Assert.Same(hub, EventListener.Instance);
    }
}
