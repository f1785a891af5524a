using System.Text.Json.Serialization;

namespace Kitchenette.Autoplay;

/// <summary>What a run of the built-in player measured; written as JSON with <c>--report</c>.</summary>
public sealed class AutoplayReport
{
    public sealed class LevelResult
    {
        public string name { get; set; } = "";
        public string result { get; set; } = "";
        public double seconds { get; set; }
        public int frames { get; set; }
        /// <summary>Real milliseconds per frame while the level was played: median and 99th percentile.</summary>
        public double frameMsP50 { get; set; }
        public double frameMsP99 { get; set; }
        /// <summary>The longest frame while the level was played.</summary>
        public double maxFrameMs { get; set; }
        /// <summary>Real milliseconds of work per frame (the frame without the wait for the frame rate cap).</summary>
        public double workMsP50 { get; set; }
        public double workMsP99 { get; set; }
        /// <summary>The longest frame of the level change that led into this level (0 for the run's first level).</summary>
        public double transitionMaxFrameMs { get; set; }
        /// <summary>The built-in player failed the level after it made no progress for a while.</summary>
        public bool gaveUp { get; set; }
    }

    public sealed class AdsSummary
    {
        public int bannersLoaded { get; set; }
        public int interstitialsShown { get; set; }
        public int rewardedShown { get; set; }
        public int rewardsGranted { get; set; }
        public double revenue { get; set; }
    }

    public int levelsWon { get; set; }
    public int levelsLost { get; set; }
    /// <summary>Levels the built-in player failed on purpose because they stopped making progress.</summary>
    public int levelsGivenUp { get; set; }
    public List<LevelResult> levels { get; set; } = new();
    public int cash { get; set; }
    public int frames { get; set; }
    public double frameMsP50 { get; set; }
    public double frameMsP99 { get; set; }
    /// <summary>The longest frame of the run, start-up included.</summary>
    public double maxFrameMs { get; set; }
    /// <summary>Work per frame over the run (the frame without the wait for the frame rate cap).</summary>
    public double workMsP50 { get; set; }
    public double workMsP99 { get; set; }
    /// <summary>The longest frame between two levels (from a level's end to the next level's start).</summary>
    public double transitionMaxFrameMs { get; set; }
    public double bootSeconds { get; set; }
    public double simulatedSeconds { get; set; }
    public double wallSeconds { get; set; }
    public double framesPerSecond { get; set; }
    /// <summary>Frames per real second while levels are played (start-up, loads and screens excluded).</summary>
    public double playFramesPerSecond { get; set; }
    /// <summary>Most memory the process held at once (resident set), MB.</summary>
    public double peakWorkingSetMb { get; set; }
    /// <summary>The managed heap after its last collection of the run, and the memory it had committed then, MB.</summary>
    public double gcHeapMb { get; set; }
    public double gcCommittedMb { get; set; }
    public int itemsBought { get; set; }
    public List<string> ownedItems { get; set; } = new();
    public AdsSummary ads { get; set; } = new();
    public bool completed { get; set; }
    /// <summary>Why the run failed to start or stopped on an error; absent when it did not.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? error { get; set; }
    [JsonPropertyName("goal")]
    public string goal { get; set; } = "win";
}
