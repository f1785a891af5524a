namespace Kovalto;

/// <summary>Keys of the key-value store.</summary>
public static class SaveString
{
    public const string CFGID = "CFGID";
    public const string KVUID = "KVUID";
    /// <summary>string: the device's own secret from the authentication answer; never written to the log.</summary>
    public const string DEVICE_SECRET = "KV_DEVICE_SECRET";
    public const string CONFIG_URL = "ConfigURL";
    public const string AUDIO_SETTING = "AUDIO_SETTING";
    public const string BUILD_NUMBER = "BUILD_NUMBER";
    public const string LANGUAGE = "LANGUAGE";
    public const string MOPUB_LTV = "MOPUB_LTV";
    public const string NEED_ATHEN = "need_authen";
    public const string INSTALL_TIME = "INSTALL_TIME";
}
