/*
 * Gives the analytics event names as constants, and ForLevel builds a per-level name from a base
 * name and a level index. TrackingManager copies the name it is given unchanged into
 * TrackingEvent.eventName, so editing a value changes what the backend receives, while events
 * already saved in "tracking.bin" keep the old spelling.
 */
namespace Kovalto;

/// <summary>Names of the analytics events the game sends.</summary>
public static class EventsDef
{
    public const string OPEN = "open";
    public const string FIRST_OPEN = "first_open";
    public const string LOADING_START = "loading_start";
    public const string LOADING_END = "loading_end";
    public const string SOUND_MODE = "sound_mode";
    public const string AUTHORIZATION_TRACKING_STATUS = "authorization_tracking_status";
    /// <summary>Joined with the level index by <see cref="LEVEL_FORMAT"/>.</summary>
    public const string LEVEL_ATTEMPTS = "level_attempts";
    public const string COMPLETED_LEVEL = "completed_level";
    /// <summary>
    /// {0} takes the event name and {1} the level index, so COMPLETED_LEVEL with 12 gives
    /// "completed_level_12".
    /// </summary>
    public const string LEVEL_FORMAT = "{0}_{1}";
    public const string REWARDED_VIDEO_PLACE = "rewarded_video_place";
    public const string LOADED_BANNER = "loaded_banner";
    public const string LOADED_INTERSTITIAL = "loaded_interstitial";
    public const string LOADED_REWARDED_VIDEO = "loaded_rewarded_video";
    public const string IMPRESSION_BANNER = "impression_banner";
    public const string IMPRESSION_INTERSTITIAL = "impression_interstitial";
    public const string IMPRESSION_REWARDED_VIDEO = "impression_rewarded_video";
    public const string CLICKED_BANNER = "clicked_banner";
    public const string CLICKED_INTERSTITIAL = "clicked_interstitial";
    public const string CLICKED_REWARDED_VIDEO = "clicked_rewarded_video";
    public const string CLOSED_INTERSTITIAL = "closed_interstitial";
    public const string CLOSED_REWARDED_VIDEO = "closed_rewarded_video";
    public const string VIDEO_REWARD_AVAILABILITY = "video_reward_availability";
    public const string VIDEO_REWARD_RECEIVED = "video_reward_received";
    /// <summary>
    /// The name does not select the queue: the caller must use TrackingManager.SendCrossPromoEvent
    /// to reach the cross-promotion endpoint, since SendEvent puts any name on the general queue.
    /// </summary>
    public const string IMPRESSION_CROSS_PROMO = "impression_cross_promo";
    public const string CLICKED_CROSS_PROMO = "clicked_cross_promo";

    /// <summary>"level_attempts_3" and the like.</summary>
    public static string ForLevel(string eventName, int levelIndex)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, LEVEL_FORMAT, eventName, levelIndex);
}
