/*
 * Keeps the configuration, the campaigns and the store builds as checked objects in memory, each
 * backed by a JSON file in one folder, with images beside them. The constructor writes missing
 * defaults, loads all three files and archives the configuration. After that, each read first
 * compares the file's stamp and parses it again if it changed. The publish methods for these three
 * files check the new text before taking the lock, then write the file and replace the object in
 * memory under it. ConfigVersion.Parse supplies the normalized bytes and the hash that names them
 * in the archive.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Kitchenette.Backend.Wire;

namespace Kitchenette.Backend.Content;

/// <summary>Thrown when published or edited content is not usable; the message says why.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>
/// The live-ops content in one folder, editable by hand or through the admin endpoints:
/// <list type="bullet">
/// <item>"config.json": the game configuration in force. It is served under an address that
/// contains a hash of its text, so every change gets a new address and the games download it.
/// Every version served is kept in "config-archive" so that an address handed out just
/// before a change still works.</item>
/// <item>"campaigns.json": the cross-promotion campaigns, images in the folder "images".</item>
/// <item>"builds.json": the newest store build number per package id ("*" for any package).</item>
/// </list>
/// Files edited by hand are picked up on the next request; a file that cannot be read leaves the
/// previous content in force and is reported in the log.
/// </summary>
public sealed class ContentStore
{
    public const string ConfigFileName = "config.json";
    public const string CampaignsFileName = "campaigns.json";
    public const string BuildsFileName = "builds.json";
    public const string ArchiveFolderName = "config-archive";
    public const string ImagesFolderName = "images";
    public const int MaxImageBytes = 8 * 1024 * 1024;

    /// <summary>The built-in images, painted when the content folder lacks them.</summary>
    private static readonly (string Name, PromoMotif Motif)[] BuiltInImages =
    [
        ("donut_drop.png", PromoMotif.Donut),
        ("cupcake_tower.png", PromoMotif.Cupcake),
    ];

    private readonly ILogger logger;
    /// <summary>
    /// Guards the three watched files, which do no locking of their own. Publishing holds it across
    /// both the file write and the replacement in memory, so a reader cannot reload between the
    /// two.
    /// </summary>
    private readonly Lock gate = new();
    private readonly Watched<ConfigVersion> config;
    private readonly Watched<IReadOnlyList<CampaignDefinition>> campaigns;
    private readonly Watched<IReadOnlyDictionary<string, string>> builds;

    /// <summary>
    /// Fails with an exception when a content file cannot be read or does not pass its checks, so
    /// an instance that exists has a value in all three watched files. The null-forgiving reads of
    /// Current elsewhere rely on this.
    /// </summary>
    public ContentStore(string directory, ILogger<ContentStore> logger)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        this.logger = logger;
        Directory = Path.GetFullPath(directory);
        // Has to come before the loads below: they need the three files to exist, and the campaign
        // check also needs the images that the campaigns name.
        Seed();

        config = new Watched<ConfigVersion>(Path.Combine(Directory, ConfigFileName), ReadConfig);
        campaigns = new Watched<IReadOnlyList<CampaignDefinition>>(Path.Combine(Directory, CampaignsFileName), ReadCampaigns);
        builds = new Watched<IReadOnlyDictionary<string, string>>(Path.Combine(Directory, BuildsFileName), ReadBuilds);

        // Content that cannot be read at start-up is an operator error worth stopping for.
        config.LoadOrThrow();
        campaigns.LoadOrThrow();
        builds.LoadOrThrow();
        // The version just loaded may be handed out by hash from now on, so it needs its archive
        // copy before a later edit replaces it.
        Archive(config.Current!);
    }

    public string Directory { get; }

    private string ArchiveFolder => Path.Combine(Directory, ArchiveFolderName);
    private string ImagesFolder => Path.Combine(Directory, ImagesFolderName);

    /// <summary>The configuration in force (re-read when its file changed).</summary>
    public ConfigVersion CurrentConfig
    {
        get
        {
            lock (gate)
            {
                // Only a successful reload brings a version that may not be archived yet; an
                // unchanged or unreadable file leaves the current one, which already went through
                // Archive.
                if (config.Refresh(logger)) Archive(config.Current!);
                return config.Current!;
            }
        }
    }

    public IReadOnlyList<CampaignDefinition> Campaigns
    {
        get
        {
            lock (gate)
            {
                campaigns.Refresh(logger);
                // A reload or a publish puts a new list in place and leaves the old one as it was,
                // so a caller can go on reading this one after the lock is released.
                return campaigns.Current!;
            }
        }
    }

    /// <summary>The store builds by package id ("*": any package).</summary>
    public IReadOnlyDictionary<string, string> GetAllBuilds()
    {
        lock (gate)
        {
            builds.Refresh(logger);
            return builds.Current!;
        }
    }

    /// <summary>The newest store build for a package, or "" when none is published.</summary>
    public string GetStoreBuild(string bundleId)
    {
        // Both lookups use the same table, so a reload in between cannot mix two versions. With
        // {"a.b": "12", "*": "7"}, "a.b" gives "12" and every other id gives "7".
        IReadOnlyDictionary<string, string> table = GetAllBuilds();
        if (table.TryGetValue(bundleId, out string? build)) return build;
        return table.TryGetValue("*", out build) ? build : "";
    }

    /// <summary>The bytes of a served configuration version, by the hash in its address.</summary>
    public byte[]? FindConfigFile(string hash)
    {
        // The hash becomes part of a file name below, so anything but 16 lowercase hex digits is
        // turned away before a path is built.
        if (!IsHash(hash)) return null;
        ConfigVersion current = CurrentConfig;
        // The version in force is answered from memory, and the archive is read only for other
        // hashes. This is the stored array itself, not a copy, so callers must not change it.
        if (current.Hash == hash) return current.Bytes;
        string path = Path.Combine(ArchiveFolder, hash + ".json");
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>The path of a campaign image, or null when the name is not a plain image file name.</summary>
    public string? FindImage(string name)
    {
        if (!IsImageName(name)) return null;
        string path = Path.Combine(ImagesFolder, name);
        return File.Exists(path) ? path : null;
    }

    /// <summary>Makes <paramref name="json"/> the configuration in force.</summary>
    public ConfigVersion PublishConfig(ReadOnlySpan<byte> json)
    {
        // Parsing comes first and outside the lock: unusable text throws here, before any file or
        // the configuration in force is touched.
        ConfigVersion version = ConfigVersion.Parse(json);
        lock (gate)
        {
            // The archive copy is written before the version goes live, so if archiving fails the
            // old configuration stays in force, and no hash is served without a file behind it.
            Archive(version);
            WriteAtomically(Path.Combine(Directory, ConfigFileName), version.Bytes);
            // Has to follow the file write, because Set records the file's stamp; the next read
            // then sees no change and does not parse this same content again.
            config.Set(version);
        }
        logger.LogInformation("Published configuration {CfgId} ({Hash}) with {Levels} levels.",
            version.Config.CfgId, version.Hash, version.Config.LevelsData!.Count);
        return version;
    }

    public IReadOnlyList<CampaignDefinition> PublishCampaigns(ReadOnlySpan<byte> json)
    {
        // Each image that a campaign names must already be in the images folder, so new images are
        // published before the campaigns that use them.
        IReadOnlyList<CampaignDefinition> list = ParseCampaigns(json, ImagesFolder);
        // The file gets the checked list rather than the text that came in, so missing members are
        // written as empty strings and the layout is uniform.
        byte[] canonical = JsonSerializer.SerializeToUtf8Bytes(list.ToList()!, WireJson.Indented.ListCampaignDefinition);
        lock (gate)
        {
            WriteAtomically(Path.Combine(Directory, CampaignsFileName), canonical);
            campaigns.Set(list);
        }
        logger.LogInformation("Published {Count} campaigns.", list.Count);
        return list;
    }

    public IReadOnlyDictionary<string, string> PublishBuilds(ReadOnlySpan<byte> json)
    {
        IReadOnlyDictionary<string, string> table = ParseBuilds(json);
        // The copy gives the serializer the concrete Dictionary type its generated metadata is
        // for.
        byte[] canonical = JsonSerializer.SerializeToUtf8Bytes(table.ToDictionary(), WireJson.Indented.DictionaryStringString);
        lock (gate)
        {
            WriteAtomically(Path.Combine(Directory, BuildsFileName), canonical);
            builds.Set(table);
        }
        return table;
    }

    /// <summary>
    /// Takes no lock, since images are not held in memory: FindImage looks at the disk on each
    /// call, and the atomic write replaces an image of the same name in one step.
    /// </summary>
    public void PublishImage(string name, ReadOnlySpan<byte> bytes)
    {
        if (!IsImageName(name))
            throw new ContentException("An image name is letters, digits, '_', '-' or '.', ending in .png, .jpg or .jpeg.");
        if (!LooksLikeImage(bytes)) throw new ContentException("The body is not a PNG or JPEG image.");
        System.IO.Directory.CreateDirectory(ImagesFolder);
        WriteAtomically(Path.Combine(ImagesFolder, name), bytes);
    }

    /// <summary>
    /// Tells only PNG from the rest, which is enough for names that passed IsImageName, where the
    /// other endings are .jpg and .jpeg.
    /// </summary>
    public static string ContentTypeOf(string imageName) =>
        imageName.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? "image/png" : "image/jpeg";

    /// <summary>
    /// Names that pass hold no path separator and do not start with a dot, so they stay inside the
    /// folder they are combined with. "a.png" is the shortest that passes; ".png" is too short, and
    /// ".jpeg" fails on its leading dot.
    /// </summary>
    internal static bool IsImageName(string name) =>
        name.Length is > 4 and <= 100
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')
        && name[0] != '.'
        && (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase));

    internal static bool IsCampaignId(string id) =>
        id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>
    /// Uppercase digits fail, in keeping with the lowercase text that ConfigVersion.Parse produces,
    /// so each version has just one accepted spelling.
    /// </summary>
    internal static bool IsHash(string text) =>
        text.Length == ConfigVersion.HashLength && text.All(char.IsAsciiHexDigitLower);

    /// <summary>
    /// Compares only the first bytes with the PNG and JPEG signatures and does not decode the
    /// picture. A body shorter than a signature does not match it.
    /// </summary>
    private static bool LooksLikeImage(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])
        || bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    /// <summary>
    /// Fills in only what is missing, so an operator's edited files and replaced images survive a
    /// restart, while a deleted one comes back with its default at the next start.
    /// </summary>
    private void Seed()
    {
        System.IO.Directory.CreateDirectory(Directory);
        string defaults = Path.Combine(AppContext.BaseDirectory, "DefaultContent");
        foreach (string name in new[] { ConfigFileName, CampaignsFileName, BuildsFileName })
        {
            string target = Path.Combine(Directory, name);
            if (File.Exists(target)) continue;
            string source = Path.Combine(defaults, name);
            if (!File.Exists(source))
                throw new ContentException($"The default content file {source} is missing from the installation.");
            File.Copy(source, target);
            logger.LogInformation("Wrote the default {Name} into {Directory}.", name, Directory);
        }

        System.IO.Directory.CreateDirectory(ImagesFolder);
        foreach (var (name, motif) in BuiltInImages)
        {
            string target = Path.Combine(ImagesFolder, name);
            if (!File.Exists(target)) WriteAtomically(target, SpriteSheetPainter.PaintPng(motif));
        }
    }

    private void Archive(ConfigVersion version)
    {
        System.IO.Directory.CreateDirectory(ArchiveFolder);
        string path = Path.Combine(ArchiveFolder, version.Hash + ".json");
        // The name is derived from the content, so a file that already exists under this hash
        // holds this version and need not be written again.
        if (!File.Exists(path)) WriteAtomically(path, version.Bytes);
    }

    private static ConfigVersion ReadConfig(string path) => ConfigVersion.Parse(File.ReadAllBytes(path));

    /// <summary>
    /// An instance method, unlike the other two readers, because checking campaigns needs this
    /// store's images folder.
    /// </summary>
    private IReadOnlyList<CampaignDefinition> ReadCampaigns(string path) => ParseCampaigns(File.ReadAllBytes(path), ImagesFolder);

    private static IReadOnlyDictionary<string, string> ReadBuilds(string path) => ParseBuilds(File.ReadAllBytes(path));

    /// <summary>
    /// Accepts all campaigns or none: the first bad entry throws, and the caller keeps the list it
    /// had. An empty array is valid and gives an empty list.
    /// </summary>
    private static IReadOnlyList<CampaignDefinition> ParseCampaigns(ReadOnlySpan<byte> json, string imagesFolder)
    {
        // The element type is nullable because a JSON array may contain null, which the loop turns
        // into an error with a message.
        List<CampaignDefinition?>? list;
        try
        {
            list = JsonSerializer.Deserialize(json, WireJson.Default.ListCampaignDefinition);
        }
        catch (JsonException exception)
        {
            throw new ContentException("The campaigns are not a JSON array of campaigns: " + exception.Message);
        }
        if (list is null) throw new ContentException("The campaigns must be a JSON array.");

        var result = new List<CampaignDefinition>(list.Count);
        // Ids are compared by exact case, so "Donut" and "donut" count as two campaigns.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (CampaignDefinition? campaign in list)
        {
            if (campaign is null) throw new ContentException("A campaign is null.");
            string id = campaign.CampaignId ?? "";
            if (!IsCampaignId(id))
                throw new ContentException($"Campaign id \"{id}\" must be 1 to 64 letters, digits, '_' or '-'.");
            if (!ids.Add(id)) throw new ContentException($"Campaign id \"{id}\" appears twice.");
            string image = campaign.Image ?? "";
            // The image is optional. An empty name skips both checks, while a name that is given
            // must be well formed and exist on disk.
            if (image.Length > 0 && !IsImageName(image))
                throw new ContentException($"Campaign \"{id}\": \"{image}\" is not a plain .png or .jpg file name.");
            if (image.Length > 0 && !File.Exists(Path.Combine(imagesFolder, image)))
                throw new ContentException($"Campaign \"{id}\": the image \"{image}\" is not in the images folder.");
            string resolution = campaign.Resolution ?? "";
            if (resolution.Length > 0 && !IsResolution(resolution))
                throw new ContentException($"Campaign \"{id}\": resolution \"{resolution}\" is not written as WIDTHxHEIGHT.");
            // Builds a fresh entry with null members replaced by "", so code that reads the list
            // does not meet nulls.
            result.Add(new CampaignDefinition
            {
                CampaignId = id,
                Name = campaign.Name ?? "",
                BundleId = campaign.BundleId ?? "",
                AppId = campaign.AppId ?? "",
                Image = image,
                Resolution = resolution,
            });
        }
        return result;
    }

    /// <summary>
    /// Splits at the first lowercase 'x' and needs a positive whole number on both sides. "640x480"
    /// passes; "x480" has nothing before the 'x', "640x0" has a zero height, and "1x2x3" fails
    /// because "2x3" is no number. NumberStyles.None also rules out signs and spaces, and a number
    /// too large for int fails.
    /// </summary>
    private static bool IsResolution(string text)
    {
        int x = text.IndexOf('x');
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w) && w > 0
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h) && h > 0;
    }

    private static IReadOnlyDictionary<string, string> ParseBuilds(ReadOnlySpan<byte> json)
    {
        Dictionary<string, string>? table;
        try
        {
            table = JsonSerializer.Deserialize(json, WireJson.Default.DictionaryStringString);
        }
        catch (JsonException exception)
        {
            throw new ContentException("The builds are not a JSON object of package id to build number text: " + exception.Message);
        }
        if (table is null) throw new ContentException("The builds must be a JSON object.");
        foreach (var (bundle, build) in table)
        {
            if (bundle.Length == 0) throw new ContentException("A package id is empty.");
            // The number is parsed only to check it, and the table keeps the text as written.
            // Signs, spaces, a null value and anything above 2147483647 are refused.
            if (!int.TryParse(build, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                throw new ContentException($"The build of \"{bundle}\" must be a whole number, not \"{build}\".");
        }
        return new Dictionary<string, string>(table, StringComparer.Ordinal);
    }

    /// <summary>
    /// Writes a temporary file beside the target and renames it over the target, so a reader finds
    /// either the old content or the new, not a half-written file. Being in the same folder keeps
    /// the move a plain rename, and the random name keeps two writers apart.
    /// </summary>
    private static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                // Forces the bytes to disk before the rename, so that a crash right after it does
                // not leave the final name on an incomplete file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            // The temporary file is still there only when the write or the move failed; after a
            // successful move there is nothing to delete.
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>A parsed content file that is read again when its time stamp or size changes.</summary>
    private sealed class Watched<T>(string path, Func<string, T> read) where T : class
    {
        /// <summary>
        /// The file state that Current was read from or published as. A reload happens only when
        /// the file no longer matches it.
        /// </summary>
        private (DateTime Time, long Length) stamp;
        /// <summary>
        /// The last file state that could not be read. Remembering it means a broken file is parsed
        /// and logged once, not on each request, until it changes again.
        /// </summary>
        private (DateTime Time, long Length) failedStamp;

        public T? Current { get; private set; }

        public void LoadOrThrow()
        {
            // Taken before the read: if the file changes while it is being read, the recorded
            // stamp is the older one and the next Refresh reads it again.
            stamp = Stamp();
            Current = read(path);
        }

        /// <summary>
        /// For content the store has just written itself. The caller writes the file first and
        /// holds the lock, so that the stamp belongs to this value.
        /// </summary>
        public void Set(T value)
        {
            Current = value;
            stamp = Stamp();
        }

        /// <returns>true when a changed file was read in.</returns>
        public bool Refresh(ILogger logger)
        {
            var now = Stamp();
            // When a broken edit is undone by putting back the earlier file with its time stamp,
            // the first test matches and Current, which was never replaced, is still right.
            if (now == stamp || now == failedStamp) return false;
            try
            {
                // If reading throws, the assignment does not happen, so Current and stamp both
                // stay at the last good version.
                Current = read(path);
                stamp = now;
                logger.LogInformation("Reloaded {Path}.", path);
                return true;
            }
            catch (Exception exception) when (exception is ContentException or IOException or UnauthorizedAccessException)
            {
                failedStamp = now;
                logger.LogError("Could not reload {Path}, keeping the previous content: {Error}", path, exception.Message);
                return false;
            }
        }

        private (DateTime, long) Stamp()
        {
            var info = new FileInfo(path);
            // A missing file gets length -1, which no real file has. Deleting a file therefore
            // counts as a change: the read fails once, the error is logged, and the previous
            // content stays in force.
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
    }
}

/// <summary>One version of the game configuration: the parsed record and the exact bytes served.</summary>
public sealed class ConfigVersion
{
    /// <summary>
    /// Counted in hex digits: 16 of them hold the first 8 of SHA-256's 32 bytes. IsHash relies on
    /// the same length, so changing it makes existing archive names unreachable.
    /// </summary>
    public const int HashLength = 16;

    /// <summary>
    /// Private so that Parse is the only way to get a version, which means the bytes and the hash
    /// come from a configuration that passed the checks.
    /// </summary>
    private ConfigVersion(GameConfig config, byte[] bytes, string hash)
    {
        Config = config;
        Bytes = bytes;
        Hash = hash;
    }

    public GameConfig Config { get; }
    public byte[] Bytes { get; }
    public string Hash { get; }

    /// <summary>
    /// Reads a configuration, checks it and writes it in the one member order the game expects,
    /// with every member present.
    /// </summary>
    public static ConfigVersion Parse(ReadOnlySpan<byte> json)
    {
        GameConfig? config;
        try
        {
            config = JsonSerializer.Deserialize(json, WireJson.Default.GameConfig);
        }
        catch (JsonException exception)
        {
            throw new ContentException("The configuration is not a valid GameConfig JSON object: " + exception.Message);
        }
        // The JSON text "null" is valid and deserializes to null without an exception, so it needs
        // its own check.
        if (config is null) throw new ContentException("The configuration must be a JSON object.");
        if (string.IsNullOrWhiteSpace(config.CfgId)) throw new ContentException("The configuration needs a cfgId.");
        // Optional members are filled in before serializing, so the defaults become part of the
        // served bytes and of the hash. An absent level list becomes an empty one and is then
        // refused by the count check.
        config.DebugCode ??= "";
        config.LevelsData ??= [];
        if (config.LevelsData.Count == 0) throw new ContentException("The configuration needs at least one level in levelsData.");
        if (config.LevelsData.Any(string.IsNullOrWhiteSpace)) throw new ContentException("A level name in levelsData is empty.");
        config.AdsFrequencyDef ??= new AdsFrequencyDef();
        config.GameParams ??= new GameParam();

        // The hash is taken over this rewritten text, not over the input, so two files that differ
        // only in spacing or member order give the same hash and the same address.
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(config, WireJson.Indented.GameConfig);
        string hash = Convert.ToHexStringLower(SHA256.HashData(bytes))[..HashLength];
        return new ConfigVersion(config, bytes, hash);
    }
}
