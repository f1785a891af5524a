/*
 * Checks the debug console from splitting a typed line to the coloured lines it shows. Run splits
 * the line, looks up the command, checks the argument count and calls the handler, and each
 * outcome lands in Lines with a kind that tells input, help, messages and errors apart. The
 * engine's own log feeds the same list. Tests that need a console create a TestEngine first and
 * then call NewConsole.
 */
namespace Kitchenette.Engine.Tests.Console;

public class DebugConsoleTests
{
    /// <summary>
    /// Quotes group words and may open in the middle of one, so pre"fix mid"post is a single word.
    /// An empty pair still counts as a word, \" is a literal quote, and an unclosed quote runs to
    /// the end of the line.
    /// </summary>
    [Theory]
    [InlineData("next", new[] { "next" })]
    [InlineData("  goto   Arrange_1  3 ", new[] { "goto", "Arrange_1", "3" })]
    [InlineData("goto \"Slice Box\" 3", new[] { "goto", "Slice Box", "3" })]
    [InlineData("say \"\" x", new[] { "say", "", "x" })]
    [InlineData("say pre\"fix mid\"post", new[] { "say", "prefix midpost" })]
    [InlineData("say \"a \\\"quoted\\\" word\"", new[] { "say", "a \"quoted\" word" })]
    [InlineData("say \"runs to the end", new[] { "say", "runs to the end" })]
    [InlineData("set_res\t9\t16", new[] { "set_res", "9", "16" })]
    [InlineData("   ", new string[0])]
    public void A_line_splits_into_words_with_quotes_grouping(string line, string[] expected)
    {
        Assert.Equal(expected, ConsoleCommandLine.Split(line));
    }

    /// <summary>
    /// The command takes 1 to 2 arguments, so none and three are refused. The last case shows that
    /// command names ignore case.
    /// </summary>
    [Theory]
    [InlineData("goto", false)]
    [InlineData("goto a", true)]
    [InlineData("goto a 2", true)]
    [InlineData("goto a 2 3", false)]
    [InlineData("GOTO a", true)]
    public void Argument_counts_outside_the_range_do_not_run_and_show_the_help(string line, bool runs)
    {
        using var e = new TestEngine();
        var console = NewConsole();
        // Stays null unless the handler runs, so the test checks the call itself as well as Run's
        // return value.
        string[]? got = null;
        console.RegisterCommand("goto", a => got = a, 1, 2, "Go to level");

        bool ran = console.Run(line);

        Assert.Equal(runs, ran);
        Assert.Equal(runs, got != null);
        // The typed line is echoed first, even when the command is then refused.
        Assert.Equal(new ConsoleLine(line, ConsoleLineKind.Input), console.Lines[0]);
        if (!runs)
        {
            Assert.Contains(console.Lines, l => l.Kind == ConsoleLineKind.Error && l.Text.Contains("1 to 2 arguments"));
            Assert.Contains(console.Lines, l => l.Kind == ConsoleLineKind.Shell && l.Text.Contains("Go to level"));
        }
    }

    [Fact]
    public void Unknown_commands_and_failing_handlers_are_reported_as_errors()
    {
        using var e = new TestEngine();
        var console = NewConsole();
        console.RegisterCommand("boom", _ => throw new InvalidOperationException("no level"), 0, 0, "Explode");

        Assert.False(console.Run("nope 1"));
        // Run returns true because the command was found and called; the handler's exception is
        // caught and becomes an error line.
        Assert.True(console.Run("boom"));

        var errors = console.Lines.Where(l => l.Kind == ConsoleLineKind.Error).Select(l => l.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("nope", errors[0]);
        Assert.Equal("boom failed: no level", errors[1]);
    }

    [Fact]
    public void Help_lists_every_command_with_its_help_text()
    {
        using var e = new TestEngine();
        var console = NewConsole();
        console.RegisterCommand("whoami", _ => console.Log("Arrange_1"), 0, 0, "Get current level's name");
        console.RegisterCommand("set_res", _ => { }, 2, 2, "Set resolution");

        console.Run("help");
        var text = string.Join("\n", console.Lines.Where(l => l.Kind == ConsoleLineKind.Shell).Select(l => l.Text));

        // The argument note follows the registered range: 0 to 0 reads as "no arguments", 2 to 2
        // as "2 arguments".
        Assert.Contains("whoami: Get current level's name (takes no arguments)", text);
        Assert.Contains("set_res: Set resolution (takes 2 arguments)", text);
        // The help command lists itself, though the test never registered it.
        Assert.Contains("help:", text);
        console.Run("whoami");
        Assert.Equal(new ConsoleLine("Arrange_1", ConsoleLineKind.Message), console.Lines[^1]);
    }

    [Fact]
    public void The_log_is_capped_and_every_change_is_announced()
    {
        using var e = new TestEngine();
        var console = NewConsole();
        console.MaxLines = 3;
        int changes = 0;
        console.LogChanged += () => changes++;

        for (int i = 0; i < 5; i++) console.Log("line " + i);
        console.LogWarning("careful");

        // Six lines went in and the cap is 3, so the oldest three were dropped.
        Assert.Equal(["line 3", "line 4", "careful"], console.Lines.Select(l => l.Text));
        // One event per added line, five plus the warning; dropping an old line raises no extra
        // one. Clear then adds the seventh.
        Assert.Equal(6, changes);
        console.Clear();
        Assert.Empty(console.Lines);
        Assert.Equal(7, changes);
    }

    [Fact]
    public void Engine_log_lines_are_mirrored_with_their_kind_and_other_threads_arrive_next_frame()
    {
        using var e = new TestEngine();
        var console = NewConsole();

        Debug.Log("info");
        Debug.LogWarning("warn");
        Debug.LogError("=====NextLevel Triggered");
        var worker = new Thread(() => Debug.LogError("from a worker"));
        worker.Start();
        // Join guarantees that the worker has logged before the check, so its line is missing
        // below because it is held for the next frame, not because it is late.
        worker.Join();

        Assert.Equal(
            [new ConsoleLine("info", ConsoleLineKind.Message), new ConsoleLine("warn", ConsoleLineKind.Warning), new ConsoleLine("=====NextLevel Triggered", ConsoleLineKind.Error)],
            console.Lines);
        e.Step();
        Assert.Equal(new ConsoleLine("from a worker", ConsoleLineKind.Error), console.Lines[^1]);

        // A destroyed console must stop listening to the engine log; the step lets the destruction
        // take effect before the next line is logged.
        EngineObject.Destroy(console.gameObject);
        e.Step();
        Debug.Log("after");
        Assert.DoesNotContain(console.Lines, l => l.Text == "after");
    }

    [Fact]
    public void Each_kind_has_its_own_colour_as_six_hex_digits()
    {
        using var e = new TestEngine();
        var console = NewConsole();
        console.ErrorColor = new Color(1f, 0f, 0.5f);

        var hexes = Enum.GetValues<ConsoleLineKind>().Select(console.GetColorHex).ToList();

        // 0.5 × 255 is 127.5, which rounds up to 128, or 80 in hex.
        Assert.Equal("FF0080", console.GetColorHex(ConsoleLineKind.Error));
        Assert.All(hexes, h => Assert.Matches("^[0-9A-F]{6}$", h));
        // The list covers the whole enum, so a new kind that shares a colour with another fails
        // here.
        Assert.Equal(hexes.Count, hexes.Distinct().Count());
    }

    private static DebugConsole NewConsole() => new GameObject("Terminal").AddComponent<DebugConsole>();
}
