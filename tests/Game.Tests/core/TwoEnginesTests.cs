/*
 * Runs two engines in one process and checks that neither sees the other's strategies, random
 * sequence or overrides. EngineContext.Current links them to the code: static entry points such as
 * SceneManager, Rng and AutoplayStrategies work on the context that is current. A new TestEngine
 * makes its own context current, and after that the tests and Run switch it by hand before they
 * touch an engine.
 */
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.Core;

/// <summary>Two engines in one process keep their state apart: strategies, random draws and the run's hooks.</summary>
public class TwoEnginesTests
{
    /// <summary>One engine with one mini-game installed and one of its levels begun.</summary>
    private sealed class Run(Action install, string scene) : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order they are written. Engine must stay above Driver,
        /// which takes its input from the context that creating this engine has just made current.
        /// </summary>
        public readonly TestEngine Engine = Install(install);
        public BaseGame Level = null!;
        public readonly AutoplayDriver Driver = new(EngineContext.Current.Input) { Goal = AutoplayGoal.Win };

        private static TestEngine Install(Action install)
        {
            var e = new TestEngine();
            // Installing registers strategies with the current engine, so it has to follow the
            // engine's creation.
            install();
            return e;
        }

        public void Begin()
        {
            EngineContext.Current = Engine.Context;
            Assert.NotNull(SceneManager.LoadScene(scene));
            Engine.Steps(3);
            Level = EngineObject.FindObjectOfType<BaseGame>()!;
            // No game view drives the level here: begin it as the game view would, unless it began itself.
            if (Level.runState == BaseGame.RunState.IDLE) Level.BeginGame(false);
            AutoplayStrategies.For(Level)?.Reset();
        }

        /// <summary>One frame of play by the strategy this engine knows for its level.</summary>
        public void Frame()
        {
            EngineContext.Current = Engine.Context;
            // A finished level is no longer stepped while the other plays on, so the two engines
            // may end at different frame counts.
            if (Level.HasEnd()) return;
            var strategy = AutoplayStrategies.For(Level);
            Assert.NotNull(strategy);
            strategy.Tick(Level, Driver);
            Driver.StepScript();
            Engine.Step();
        }

        public void Dispose()
        {
            // The last frame may have left the other engine current, so teardown first switches
            // back to its own.
            EngineContext.Current = Engine.Context;
            Engine.Dispose();
        }
    }

    [Fact]
    public void Two_engines_play_side_by_side_each_with_the_strategies_it_registered()
    {
        using var arrange = new Run(global::ArrangeGame.ArrangeContent.Install, "Arrange_1");
        using var slice = new Run(global::VerticalSliceGame.VerticalSliceContent.Install, "VerticalSlice_1");

        EngineContext.Current = arrange.Engine.Context;
        Assert.Equal([typeof(global::ArrangeGame.ArrangeAutoplay)], AutoplayStrategies.All.Select(s => s.GetType()));
        EngineContext.Current = slice.Engine.Context;
        Assert.Equal([typeof(global::VerticalSliceGame.VerticalSliceAutoplay)], AutoplayStrategies.All.Select(s => s.GetType()));

        arrange.Begin();
        // This call leaves the slice engine current, and the null lookup below depends on that.
        slice.Begin();
        // The other engine's level has no strategy here.
        Assert.Null(AutoplayStrategies.For(arrange.Level));

        // At most 3600 frames are played. If a level has not ended by then, the loop just stops
        // and the HasWon checks report it.
        for (int frame = 0; frame < 60 * 60 && !(arrange.Level.HasEnd() && slice.Level.HasEnd()); frame++)
        {
            arrange.Frame();
            slice.Frame();
        }
        Assert.True(arrange.Level.HasWon());
        Assert.True(slice.Level.HasWon());
    }

    [Fact]
    public void Engines_with_the_same_seed_draw_the_same_numbers_however_their_draws_interleave()
    {
        using var a = new TestEngine(seed: 7);
        using var b = new TestEngine(seed: 7);
        var fromA = new List<int>();
        var fromB = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            // A draws twice as often as B.
            EngineContext.Current = a.Context;
            // A draws 40 numbers and B 20, so B's list must equal the first 20 of A's. With a
            // shared generator, each side would miss the numbers the other took.
            fromA.Add(Rng.Range(0, 1000));
            fromA.Add(Rng.Range(0, 1000));
            EngineContext.Current = b.Context;
            fromB.Add(Rng.Range(0, 1000));
        }
        Assert.Equal(fromA.Take(fromB.Count), fromB);
    }

    [Fact]
    public void A_runs_overrides_stay_with_its_engine()
    {
        using var a = new TestEngine();
        Content.BootScene.BackendOverride = "http://127.0.0.1:1/";
        BootExt.LevelOrderOverride = ["Arrange_2"];
        // Creating the second engine makes it current, so the overrides read as null although
        // nothing cleared them. Switching back to the first shows its values intact.
        using var b = new TestEngine();
        Assert.Null(Content.BootScene.BackendOverride);
        Assert.Null(BootExt.LevelOrderOverride);
        EngineContext.Current = a.Context;
        Assert.Equal("http://127.0.0.1:1/", Content.BootScene.BackendOverride);
        Assert.Equal(["Arrange_2"], BootExt.LevelOrderOverride!);
    }
}
