using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kitchenette;
using Kovalto;

namespace Kitchenette.Tools.ShippedDataGen;

/// <summary>
/// Writes the files the service layer reads from the streaming assets: the default game configuration
/// "Config/data.bin" and the default cross-promotion campaign "cp_def.bin" with its sprite sheet "cp_def_img.bin".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine("assets", "StreamingAssets");
        if (args.Length > 1 || folder is "-h" or "--help")
        {
            Console.Error.WriteLine("usage: shippeddatagen [streaming-assets-folder]   (default: assets/StreamingAssets)");
            return 2;
        }
        Directory.CreateDirectory(Path.Combine(folder, "Config"));
        Write(Path.Combine(folder, "Config", "data.bin"), Json(DefaultConfig()));
        Write(Path.Combine(folder, "cp_def.bin"), Json(DefaultCampaign()));
        Write(Path.Combine(folder, "cp_def_img.bin"), DonutSheet.Paint());
        return 0;
    }

    /// <summary>The configuration a fresh install plays with until the backend names one.</summary>
    public static GameConfig DefaultConfig() => new()
    {
        cfgId = "localConfig",
        pushNotificationMinLevel = 15,
        debugCode = "kitchen",
        reviewLevel = 5,
        showCrossPromote = true,
        levelsData =
        [
            "Arrange_1", "TheCook_1", "BlendIt_1", "VerticalSlice_1", "Arrange_2", "TheCook_2", "BlendIt_2",
            "VerticalSlice_2", "Arrange_3", "TheCook_3", "BlendIt_3", "VerticalSlice_3", "Arrange_4", "Arrange_5",
        ],
        adsFrequencyDef = new AdsFrequencyDef(),
        gameParams = new GameParam { levelCash = 100, shopVideoCash = 200, multiplier = 3, giftProgressLevelInc = 34 },
    };

    public static CrossPromoResponse DefaultCampaign() => new()
    {
        name = "Donut Drop",
        bundleId = "co.kovalto.donutdrop",
        campaignId = "house_donut_drop",
        resolution = DonutSheet.Cell + "x" + DonutSheet.Cell,
    };

    private static byte[] Json<T>(T value)
    {
        var options = new JsonSerializerOptions(JsonRecord.Options)
        {
            WriteIndented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        return Encoding.UTF8.GetBytes(JsonSerializer.Serialize(value, options) + "\n");
    }

    private static void Write(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        Console.WriteLine($"{path}: {bytes.Length} bytes");
    }
}
