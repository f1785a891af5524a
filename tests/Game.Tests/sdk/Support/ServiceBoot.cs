/*
 * Replays the start-up of the services for tests as one coroutine, Run, which needs a Behaviour to
 * start side routines on. It waits for the device data, hands the user id to the services that
 * take it, then loads the configuration online or offline depending on one connection check.
 * OnConfig collects each configuration and passes its values on, and Done turns true once that
 * step has ended.
 */
using System.Collections;
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette.Game.Tests.Sdk;

/// <summary>
/// The service-layer calls of the boot sequence, in its order (attribution, tracking, identity, cross-promotion,
/// authentication, version check, configuration), without the views and the game application.
/// </summary>
public sealed class ServiceBoot
{
    private readonly GameInfo info;
    private readonly Behaviour host;

    public ServiceBoot(GameInfo info, Behaviour host)
    {
        this.info = info;
        this.host = host;
    }

    public List<GameConfig> Configs { get; } = new();
    public bool Done { get; private set; }

    public IEnumerator Run()
    {
        KovaltoTenjin.Instance.Init();
        var tracking = TrackingManager.Instance;
        tracking.Initialize(info);
        tracking.FBAppActive(() => tracking.SendEvent(EventsDef.OPEN));

        tracking.SendEvent(EventsDef.LOADING_START);
        bool deviceLoaded = false;
        var device = DeviceInfo.Instance;
        device.Init(() => deviceLoaded = true);
        // Read once, before the wait, so a connection that changes while the device loads does not
        // alter the branch taken below.
        bool connected = KovaltoSDK.IsInternetConnected();
        while (!deviceLoaded) yield return null;

        tracking.SetKVUID(device.kvUID);
        FireBaseMgr.Instance.SetupInfo(info, device.kvUID);
        CrossPromo.Instance.CheckCrossPromoLink(info);
        // An advertising id of length zero is sent as "unk", so the part before the comma is not
        // left blank.
        if (device.shouldTrackFirstOpen)
            tracking.SendEvent(EventsDef.FIRST_OPEN, (device.advertisingID.Length == 0 ? "unk" : device.advertisingID) + "," + device.developerDeviceID);
        yield return CrossPromo.Instance.LoadDefaultData();

        if (connected)
        {
            // Started on the host and not awaited, so the version check and the configuration do
            // not wait for its answer.
            if (device.shouldAuthen) host.StartCoroutine(device.RequestingKVUID(info, false));
            NewVersionChecker.Instance.StartCheckingNewVersion(info);
            yield return RemoteConfig.Instance.StartLoadingConfig(info, OnConfig);
        }
        else
        {
            // The flag is true when the stored build number differs, such as "1" stored and "2"
            // running. The number must therefore be saved after this call, or the two would match.
            yield return RemoteConfig.Instance.LoadOfflineConfig(OnConfig, OfflineData.GetString(SaveString.BUILD_NUMBER, "") != info.buildNumber);
        }
        OfflineData.SetString(SaveString.BUILD_NUMBER, info.buildNumber);
        tracking.SendEvent(EventsDef.LOADING_END, "3.1");
        Done = true;
    }

    /// <summary>One level attempted and won.</summary>
    public static void PlayLevel(int index)
    {
        var tracking = TrackingManager.Instance;
        tracking.SendEvent(EventsDef.ForLevel(EventsDef.LEVEL_ATTEMPTS, index), "Arrange_" + index);
        tracking.SendEvent(EventsDef.ForLevel(EventsDef.COMPLETED_LEVEL, index), "Arrange_" + index);
    }

    private void OnConfig(GameConfig config)
    {
        Configs.Add(config);
        TrackingManager.Instance.cfgId = config.cfgId;
        // The stored copy is where a tracking manager created in a later run gets its id.
        OfflineData.SetString(SaveString.CFGID, config.cfgId);
        CrossPromo.Instance.IsEnableCP = config.showCrossPromote;
    }
}
