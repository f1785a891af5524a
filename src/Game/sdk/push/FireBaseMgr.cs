using System.Collections;
using Kitchenette;
using Kitchenette.Engine;
using Kovalto.Utilities;

namespace Kovalto;

/// <summary>
/// Registers the device for push notifications once the player has played enough levels: starts the push SDK,
/// waits for its registration token and for the user id, and posts both to "player/push/registration" (once a
/// run, no retry). Incoming messages are passed on through <see cref="MessageNotifyEvent"/>.
/// </summary>
public sealed class FireBaseMgr : SingletonPersistentAutoCreate<FireBaseMgr>
{
    public const string PUSH_REGISTER_API = "player/push/registration";
    public const string TAG = "[FIREBASE]";

    /// <summary>Raised with the body of each incoming notification.</summary>
    public StringEvent? MessageNotifyEvent;

    private GameInfo? gameInfo;
    private string token = "";
    private string kvuid = "";
    private bool isSetUp;
    private bool isInitCall;

    public bool IsSetUp => isSetUp;
    public bool IsInitCalled => isInitCall;
    public bool HasToken => token.Length > 0;

    /// <summary>The registration request was answered with 200.</summary>
    public bool IsRegistered { get; private set; }

    /// <summary>The registration routine has ended (whatever its outcome).</summary>
    public bool IsRegistrationDone { get; private set; }

    /// <summary>Stores the settings and the user id; later calls do nothing.</summary>
    public void SetupInfo(GameInfo info, string kvUID)
    {
        if (isSetUp) return;
        gameInfo = info;
        kvuid = kvUID ?? "";
        isSetUp = true;
    }

    /// <summary>Starts the push SDK and the registration; later calls do nothing.</summary>
    public void OnInitializeFireBaseMessenger()
    {
        if (isInitCall) return;
        isInitCall = true;
        var push = PushMessaging.Instance;
        push.CheckAndFixDependenciesAsync(status =>
        {
            if (status == PushMessaging.DEPENDENCY_AVAILABLE)
            {
                push.Subscribe(OnTokenReceived, OnMessageReceived);
                Logger.Info("Subscribed to the push notifications", TAG);
            }
            else
            {
                Logger.Error("Could not resolve all push dependencies: " + status, TAG);
            }
        });
        StartCoroutine(RegisterRoutine());
    }

    public void OnTokenReceived(string registrationToken) => token = registrationToken ?? "";

    public void OnMessageReceived(PushMessage message)
    {
        try
        {
            Logger.Info("Received a new message from: " + message.from, TAG);
            var notification = message.notification ?? throw new InvalidOperationException("the message has no notification");
            Logger.Info("title: " + notification.title, TAG);
            Logger.Info("body: " + notification.body, TAG);
            MessageNotifyEvent?.Raise(notification.body);
        }
        catch (Exception e)
        {
            Logger.Error(e.Message, "[OnMessageReceived]");
        }
    }

    private IEnumerator RegisterRoutine()
    {
        while (!isSetUp || token.Length == 0) yield return null;
        var body = new PushRegisterParams
        {
            token = token,
            platform = "FCM",
            kvUid = kvuid,
            bundleId = Application.identifier,
            country = DeviceInfo.Instance.Country,
        };
        using (var request = Utils.GetBackendRequest(gameInfo!, PUSH_REGISTER_API, body))
        {
            yield return request.SendWebRequest();
            if (Utils.IsRequestFailed(request)) Logger.Info("Requesting failed: " + request.error, TAG);
            else if (request.responseCode != 200) Logger.Info("Response code: " + request.responseCode, TAG);
            else
            {
                IsRegistered = true;
                Logger.Info("Register Successful", TAG);
            }
        }
        IsRegistrationDone = true;
    }
}
