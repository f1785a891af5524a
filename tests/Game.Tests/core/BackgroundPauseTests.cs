/*
 * Drives BackgroundPause through the engine's focus and pause notices and reads the outcome from
 * Time and AudioListener. Losing focus and being minimised are separate causes, and the hold lasts
 * until neither stands.
 */
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.Core;

/// <summary>The game holds its time and its sound while the window is in the background.</summary>
public class BackgroundPauseTests
{
    [Fact]
    public void Losing_focus_or_minimising_stops_time_and_sound_and_coming_back_restores_them()
    {
        using var e = new TestEngine();
        var hold = new GameObject("Hold").AddComponent<BackgroundPause>();
        e.Step();
        // A scale other than 1 shows that the end of the hold brings back the saved value, not a
        // default.
        Time.timeScale = 0.5f;
        float before = Time.time;

        EngineLoop.SetFocused(e.Context, false);
        Assert.True(hold.IsHolding);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        e.Steps(30);
        Assert.Equal(before, Time.time, 4);

        // Minimised while unfocused, then restored and focused again: held throughout, then as before.
        EngineLoop.SetPaused(e.Context, true);
        // Focus returns while the pause still stands, so one cause remains and the hold must go
        // on.
        EngineLoop.SetFocused(e.Context, true);
        Assert.True(hold.IsHolding);
        EngineLoop.SetPaused(e.Context, false);
        Assert.False(hold.IsHolding);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(AudioListener.pause);
        e.Steps(30);
        Assert.True(Time.time > before);
    }

    [Fact]
    public void A_window_that_never_had_the_focus_is_not_held()
    {
        using var e = new TestEngine();
        EngineLoop.SetFocused(e.Context, false);
        var hold = new GameObject("Hold").AddComponent<BackgroundPause>();
        e.Step();
        // Focus was already gone when the component was added, so this notice is no loss of focus
        // for it.
        EngineLoop.SetFocused(e.Context, false);
        Assert.False(hold.IsHolding);
        Assert.Equal(1f, Time.timeScale);
    }
}
