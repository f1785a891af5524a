namespace Kovalto;

/// <summary>One campaign as the backend (or the shipped "cp_def.bin") describes it.</summary>
public sealed class CrossPromoResponse
{
    /// <summary>Address of the campaign's sprite sheet.</summary>
    public string imageLink = "";
    public string clickedLink = "";
    /// <summary>The promoted game's name, shown on the button.</summary>
    public string name = "";
    public string impressionLink = "";
    public string campaignId = "";
    /// <summary>Store package id of the promoted game.</summary>
    public string bundleId = "";
    public string appId = "";
    /// <summary>Cell size of the sheet, "128x128" (only the width is read).</summary>
    public string resolution = "";
}
