using Kitchenette;

namespace Kovalto;

/// <summary>
/// The game configuration: delivered by the backend, cached as "save.bin" and shipped as "Config/data.bin" in the
/// streaming assets. Both files hold this record's JSON form in UTF-8; absent members keep the defaults below.
/// </summary>
public sealed class GameConfig
{
    public string cfgId = "localConfig";
    public int pushNotificationMinLevel = 15;
    public string debugCode = "";
    public int reviewLevel = 5;
    public bool showCrossPromote;
    public string[] levelsData = [];
    /// <summary>Ad timing; null when the configuration names none (the ad wrapper then keeps its own).</summary>
    public AdsFrequencyDef? adsFrequencyDef;
    /// <summary>Cash tuning; all zero means "use the game's defaults".</summary>
    public GameParam gameParams = new();

    /// <summary>Puts defaults in place of members a configuration file wrote as null.</summary>
    public GameConfig Sanitized()
    {
        cfgId ??= "";
        debugCode ??= "";
        levelsData = levelsData?.Where(l => !string.IsNullOrEmpty(l)).ToArray() ?? [];
        gameParams ??= new GameParam();
        return this;
    }
}
