using Kitchenette.Engine;

namespace Kitchenette.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine("kitchenette: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        StartJitProfile(options.Headless);
        if (!options.Headless) NativeHeap.MapLargeBlocksApart();
        return new GameRunner(options).Run();
    }

    /// <summary>
    /// Start-up compiles on more cores: each run records which methods it compiled, and the next run compiles
    /// those on worker threads ahead of the main thread. The record lives in the user's cache folder; without
    /// one (the first run, or a folder that cannot be written) the game simply starts as usual.
    /// </summary>
    private static void StartJitProfile(bool headless)
    {
        // The natively compiled executable has no just-in-time compiler to feed.
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported) return;
        try
        {
            var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(cache))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                if (string.IsNullOrEmpty(home)) return;
                cache = Path.Combine(home, ".cache");
            }
            if (!Path.IsPathRooted(cache)) return;
            var dir = Path.Combine(cache, "kitchenette");
            Directory.CreateDirectory(dir);
            System.Runtime.ProfileOptimization.SetProfileRoot(dir);
            System.Runtime.ProfileOptimization.StartProfile(headless ? "startup-headless.jitprofile" : "startup-window.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
