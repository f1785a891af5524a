/*
 * Finds out whether the store holds a higher build number than this build, by posting the bundle
 * id and platform to the backend in a coroutine. StartCheckingNewVersion starts CheckRoutine,
 * which sets both result flags only after a 200 answer whose message parses as an integer, as
 * gameInfo.buildNumber must too. Every other outcome leaves the flags as they were, so a later
 * call can try again.
 */
using System.Collections;
using System.Globalization;
using Kitchenette.Engine;
using Kovalto.Utilities;

namespace Kovalto;

/// <summary>Asks "rc/build" for the newest build in the store; succeeds at most once a run and may be retried until it does.</summary>
public sealed class NewVersionChecker : SingletonPersistentAutoCreate<NewVersionChecker>
{
    public const string UPDATER_API = "rc/build";
    public const string TAG = "[NewVersionChecker]";

    private Coroutine? checkRoutine;

    /// <summary>A check succeeded in this run.</summary>
    public bool isNewVersionChecked { get; private set; }

    /// <summary>The store holds a newer build than this one.</summary>
    public bool hasNewBuildVersion { get; private set; }

    public bool HasNewVersionOnStore => hasNewBuildVersion;

    public bool IsChecking => checkRoutine is { IsRunning: true };

    public void StartCheckingNewVersion(GameInfo gameInfo)
    {
        // IsChecking keeps two requests from overlapping; once the coroutine ends without a
        // result, it no longer blocks a new attempt.
        if (IsChecking || isNewVersionChecked || gameInfo == null) return;
        checkRoutine = StartCoroutine(CheckRoutine(gameInfo));
    }

    /// <summary>
    /// Clears only the result: isNewVersionChecked stays set, so after a successful check no new
    /// request starts.
    /// </summary>
    public void ResetChecker() => hasNewBuildVersion = false;

    private IEnumerator CheckRoutine(GameInfo gameInfo)
    {
        var body = new VersionData { bundleId = Application.identifier, platform = "android" };
        using var request = Utils.GetBackendRequest(gameInfo, UPDATER_API, body);
        yield return request.SendWebRequest();
        if (Utils.IsRequestFailed(request))
        {
            Logger.Error("Error: " + request.error, Logger.TAG);
        }
        else if (request.responseCode == 200)
        {
            ResponseData? response = null;
            try
            {
                response = JsonRecord.FromJson<ResponseData>(request.downloadHandler.text);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException)
            {
                Logger.Error("Error: the store build answer cannot be read: " + e.Message, Logger.TAG);
            }
            // An unreadable answer leaves response null, which becomes an empty message and skips
            // the comparison below.
            var message = response?.message ?? "";
            if (message.Length > 0
                && int.TryParse(gameInfo.buildNumber, NumberStyles.Integer, CultureInfo.InvariantCulture, out var local)
                && int.TryParse(message, NumberStyles.Integer, CultureInfo.InvariantCulture, out var store))
            {
                // Compared as numbers, not text: local 9 and store 10 give true, while equal
                // builds give false.
                hasNewBuildVersion = local < store;
                isNewVersionChecked = true;
            }
        }
    }
}
