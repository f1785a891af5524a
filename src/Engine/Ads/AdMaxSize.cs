namespace Kitchenette.Engine;

/// <summary>The largest banner a request accepts, in device-independent points.</summary>
public enum AdMaxSize
{
    Width320Height50 = 0,
    Width300Height250 = 1,
    Width728Height90 = 2,
}
