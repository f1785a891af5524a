/*
 * Starts the built game as a child process and returns its exit code and combined output. Run
 * finds the binary through Executable, which builds its path on RepoRoot, so the game has to be
 * built before the tests run. Output is collected by callbacks while the caller waits, and a run
 * that exceeds its time limit is killed and reported as an exception.
 */
using System.Diagnostics;
using System.Text;

namespace Kitchenette.Game.Tests;

/// <summary>Runs the built game executable as a player would start it.</summary>
public static class AppProcess
{
    public static string RepoRoot
    {
        get
        {
            // Climbs from the test binaries until a folder holds the solution file; the parent of
            // the root is null, which ends the loop and leads to the exception.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kitchenette.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("Kitchenette.sln not found above the test folder.");
        }
    }

    /// <summary>The executable built in the same configuration as these tests.</summary>
    public static string Executable
    {
        get
        {
            // The separators on both sides make this match a whole folder name, so a path
            // containing "MyRelease" still counts as Debug.
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
            return Path.Combine(RepoRoot, "src", "App", "bin", config, "net10.0", "kitchenette");
        }
    }

    public sealed record Result(int ExitCode, string Output);

    public static Result Run(IEnumerable<string> args, bool window = false, int timeoutSeconds = 240)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (window)
        {
            psi.FileName = "xvfb-run";
            // With -a, xvfb-run picks a free display number. The executable must come last here,
            // because the game's own arguments are appended after it.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", Executable }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = Executable;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var output = new StringBuilder();
        // Both streams are read on background threads, hence the lock around the shared builder.
        // Null data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        // Both pipes must be drained while the game runs; a full pipe would block the child and
        // turn into a false timeout.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // In window mode the direct child is xvfb-run, so the whole tree has to go or the game
            // would live on.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s:\n{output}");
        }
        // The timed overload can return before the last output callbacks have run; this one waits
        // for them too.
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }
}
