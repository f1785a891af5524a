using System.Collections;
using Kitchenette.Engine;
using Kovalto.Utilities;

namespace Kovalto;

/// <summary>
/// Desktop stand-in for the push-messaging SDK: the dependency check answers "available" (0) on the next frame,
/// and a registration token is handed over <see cref="tokenDelay"/> seconds after the first subscription. Messages
/// arrive only through <see cref="DeliverMessage"/> (the debug console, tests).
/// </summary>
public sealed class PushMessaging : SingletonPersistentAutoCreate<PushMessaging>
{
    public const int DEPENDENCY_AVAILABLE = 0;

    /// <summary>Seconds between the subscription and the token.</summary>
    public float tokenDelay = 0.5f;
    /// <summary>What the dependency check reports (0 = available).</summary>
    public int dependencyStatus = DEPENDENCY_AVAILABLE;

    private event Action<string>? TokenReceived;
    private event Action<PushMessage>? MessageReceived;
    private bool tokenStarted;

    /// <summary>The registration token once handed over; never logged.</summary>
    public string Token { get; private set; } = "";

    public void CheckAndFixDependenciesAsync(Action<int> callback) => StartCoroutine(AnswerDependencies(callback));

    public void Subscribe(Action<string> onToken, Action<PushMessage> onMessage)
    {
        TokenReceived += onToken;
        MessageReceived += onMessage;
        if (Token.Length > 0)
        {
            onToken(Token);
            return;
        }
        if (tokenStarted) return;
        tokenStarted = true;
        StartCoroutine(HandOverToken());
    }

    public void DeliverMessage(PushMessage message) => MessageReceived?.Invoke(message);

    private IEnumerator AnswerDependencies(Action<int> callback)
    {
        yield return null;
        callback(dependencyStatus);
    }

    private IEnumerator HandOverToken()
    {
        yield return new WaitForSecondsRealtime(tokenDelay);
        Token = "desktop:" + Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N");
        TokenReceived?.Invoke(Token);
    }
}
