using Kovalto.Utilities;

namespace Kovalto;

/// <summary>The device's identity as the backend knows it.</summary>
public sealed class DeviceInfo : Singleton<DeviceInfo>
{
    /// <summary>The backend user id; empty until the device has one.</summary>
    public string kvUID { get; set; } = "";

    /// <summary>The user id if the device identity exists yet, without creating it.</summary>
    internal static string CurrentUserId => Existing?.kvUID ?? "";
}
