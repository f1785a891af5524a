using System.Globalization;
using Kovalto.Utilities;

namespace Kovalto;

/// <summary>
/// Desktop stand-in for the social SDK's app activation and app-event log: it records the calls in the log and
/// counts them. Initialising completes on the spot.
/// </summary>
public sealed class SocialSDK : Singleton<SocialSDK>
{
    public const string TAG = "[Social]";

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }
    public int AppEvents { get; private set; }

    public void Init(Action? onInitComplete)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            Logger.Important("Initialized", TAG);
        }
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        Activations++;
        Logger.Important("App activated", TAG);
    }

    public void LogAppEvent(string eventName, float? valueToSum)
    {
        AppEvents++;
        Logger.Important("App event: " + eventName
            + (valueToSum is float v ? " (" + v.ToString(CultureInfo.InvariantCulture) + ")" : ""), TAG);
    }
}
