using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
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
        var backend = args.Length > 1 ? args[1] : Path.Combine("src", "Backend", "DefaultContent");
        if (args.Length > 2 || folder is "-h" or "--help")
        {
            Console.Error.WriteLine("usage: shippeddatagen [streaming-assets-folder] [backend-content-folder]");
            Console.Error.WriteLine("       (defaults: assets/StreamingAssets and src/Backend/DefaultContent)");
            return 2;
        }
        Directory.CreateDirectory(Path.Combine(folder, "Config"));
        var config = DefaultConfig();
        Write(Path.Combine(folder, "Config", "data.bin"), Json(config));
        var backendConfig = Path.Combine(backend, "config.json");
        if (File.Exists(backendConfig)) Write(backendConfig, BackendConfig(File.ReadAllBytes(backendConfig), config));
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
        // First meetings with every kind come early and easy; the fourth levels are the harder returns. No kind is
        // played twice in a row.
        levelsData =
        [
            "Arrange_1", "TheCook_1", "BakeIt_1", "BlendIt_1", "SliceBox_1", "VerticalSlice_1", "Frosting_1",
            "WashIt_1", "Arrange_2", "SoapCutting_1", "PressASandwich_1", "TheCook_2", "SkewBarbecue_1",
            "FoodMatching_1", "BlendIt_2", "BakeIt_2", "VerticalSlice_2", "SliceBox_2", "Frosting_2", "Arrange_3",
            "WashIt_2", "SoapCutting_2", "PressASandwich_2", "SkewBarbecue_2", "FoodMatching_2", "TheCook_3",
            "BakeIt_3", "BlendIt_3", "SliceBox_3", "Frosting_3", "VerticalSlice_3", "WashIt_3", "Arrange_4",
            "SoapCutting_3", "PressASandwich_3", "SkewBarbecue_3", "FoodMatching_3", "BakeIt_4", "TheCook_4",
            "SliceBox_4", "Frosting_4", "WashIt_4", "VerticalSlice_4", "SoapCutting_4", "Arrange_5",
            "PressASandwich_4", "BlendIt_4", "SkewBarbecue_4", "FoodMatching_4",
        ],
        adsFrequencyDef = new AdsFrequencyDef(),
        gameParams = new GameParam { levelCash = 100, shopVideoCash = 200, multiplier = 3, giftProgressLevelInc = 34 },
    };

    /// <summary>
    /// The backend's default configuration with the game's level order and tuning, so that a player online and one
    /// offline play the same levels; the backend keeps its own id, debug code and ad timings.
    /// </summary>
    public static byte[] BackendConfig(byte[] current, GameConfig game)
    {
        var options = new JsonSerializerOptions(JsonRecord.Options) { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        var node = JsonNode.Parse(current)?.AsObject() ?? throw new InvalidDataException("the backend's config.json is not a JSON object");
        var shared = JsonNode.Parse(JsonSerializer.Serialize(game, options))!.AsObject();
        foreach (var member in new[] { "pushNotificationMinLevel", "reviewLevel", "showCrossPromote", "levelsData", "gameParams" })
            node[member] = shared[member]!.DeepClone();
        return Encoding.UTF8.GetBytes(node.ToJsonString(options) + "\n");
    }

    /// <summary>
    /// The resolution is built from the sheet's cell size, giving "128x128", so it describes one
    /// animation frame, not the whole sheet, and follows a change of DonutSheet.Cell.
    /// </summary>
    public static CrossPromoResponse DefaultCampaign() => new()
    {
        name = "Donut Drop",
        bundleId = "co.kovalto.donutdrop",
        campaignId = "house_donut_drop",
        resolution = DonutSheet.Cell + "x" + DonutSheet.Cell,
    };

    private static byte[] Json<T>(T value)
    {
        // Copies the shared record options, so indentation and the looser escaping apply here
        // without altering JsonRecord.Options for other users.
        var options = new JsonSerializerOptions(JsonRecord.Options)
        {
            WriteIndented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        // GetBytes adds no byte order mark, so the file starts directly with the JSON.
        return Encoding.UTF8.GetBytes(JsonSerializer.Serialize(value, options) + "\n");
    }

    /// <summary>
    /// Replaces an existing file whole.
    /// </summary>
    private static void Write(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        Console.WriteLine($"{path}: {bytes.Length} bytes");
    }
}
