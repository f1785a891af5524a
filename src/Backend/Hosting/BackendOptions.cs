using System.Globalization;
using Kitchenette.Backend.Storage;

namespace Kitchenette.Backend.Hosting;

/// <summary>
/// The server's settings. Each comes from, in rising order of precedence: appsettings.json
/// (section "Backend"), the environment ("Backend__Token" or "KITCHENETTE_BACKEND_TOKEN" and so
/// on) and the command line ("--token", "--database", ...).
/// </summary>
public sealed class BackendOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5080";
    public const int DefaultMaxBodyBytes = 256 * 1024;
    public const string TokenHeader = "Kovalto-Token";
    public const string AdminTokenHeader = "X-Admin-Token";

    /// <summary>Command-line switches and the setting each one sets.</summary>
    public static readonly IReadOnlyDictionary<string, string> SwitchMappings = new Dictionary<string, string>
    {
        ["--database"] = "Backend:Database",
        ["--connection-string"] = "Backend:ConnectionString",
        ["--allowed-hosts"] = "Backend:AllowedHosts",
        ["--content"] = "Backend:Content",
        ["--token"] = "Backend:Token",
        ["--admin-token"] = "Backend:AdminToken",
        ["--public-url"] = "Backend:PublicUrl",
        ["--tracking-path"] = "Backend:TrackingEventPath",
        ["--config-path"] = "Backend:RemoteConfigPath",
        ["--max-body"] = "Backend:MaxBodyBytes",
    };

    /// <summary>Environment variables read besides the standard "Backend__…" form.</summary>
    public static readonly IReadOnlyDictionary<string, string> EnvironmentMappings = new Dictionary<string, string>
    {
        ["KITCHENETTE_BACKEND_DATABASE"] = "Backend:Database",
        ["KITCHENETTE_BACKEND_CONNECTION_STRING"] = "Backend:ConnectionString",
        ["KITCHENETTE_BACKEND_ALLOWED_HOSTS"] = "Backend:AllowedHosts",
        ["KITCHENETTE_BACKEND_CONTENT"] = "Backend:Content",
        ["KITCHENETTE_BACKEND_TOKEN"] = "Backend:Token",
        ["KITCHENETTE_BACKEND_ADMIN_TOKEN"] = "Backend:AdminToken",
        ["KITCHENETTE_BACKEND_PUBLIC_URL"] = "Backend:PublicUrl",
    };

    /// <summary>Addresses to listen on, separated by ';'.</summary>
    public string Urls { get; set; } = DefaultUrls;

    /// <summary>
    /// The SQLite file, or a PostgreSQL address ("postgres://user:password@host:port/database?sslmode=require").
    /// </summary>
    public string DatabasePath { get; set; } = Path.Combine(DefaultDataFolder, "backend.db");

    /// <summary>
    /// A PostgreSQL connection string in key=value form ("Host=…;Database=…;Username=…"); when set it
    /// is used instead of <see cref="DatabasePath"/>.
    /// </summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>
    /// Host names (with an optional port) that the links handed out may be built from when no
    /// <see cref="PublicUrl"/> is set, separated by ';'. A request naming another host gets links
    /// to the listening address instead.
    /// </summary>
    public string AllowedHosts { get; set; } = "";

    /// <summary>Whether the data lives in PostgreSQL rather than in a SQLite file.</summary>
    public bool UsesPostgres => ConnectionString.Length > 0 || PostgresAddress.IsAddress(DatabasePath);

    /// <summary>The Npgsql connection string of a PostgreSQL database.</summary>
    public string PostgresConnectionString =>
        ConnectionString.Length > 0 ? ConnectionString : PostgresAddress.ToConnectionString(DatabasePath);

    /// <summary>Where the data lives, without any password: for the log and the operator.</summary>
    public string DatabaseDescription => UsesPostgres
        ? PostgresAddress.Describe(PostgresConnectionString)
        : DatabasePath;

    /// <summary>The folder with the configuration, campaigns, images and store builds.</summary>
    public string ContentDirectory { get; set; } = Path.Combine(DefaultDataFolder, "content");

    /// <summary>The value every game request must carry in the "Kovalto-Token" header.</summary>
    public string Token { get; set; } = "";

    /// <summary>The operator token for the admin endpoints; empty turns them off.</summary>
    public string AdminToken { get; set; } = "";

    /// <summary>
    /// The address the games reach this server at (for example behind a reverse proxy), used in
    /// the links it hands out. Empty: the scheme and host of each request.
    /// </summary>
    public string PublicUrl { get; set; } = "";

    /// <summary>Path of the general tracking endpoint (the game's trackingEventAPI).</summary>
    public string TrackingEventPath { get; set; } = "tracking/event";

    /// <summary>Path of the remote-configuration endpoint (the game's remoteConfigAPI).</summary>
    public string RemoteConfigPath { get; set; } = "rc/config";

    /// <summary>Largest body a game request may have; larger ones are answered with 413.</summary>
    public int MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>The XDG data folder of the backend: $XDG_DATA_HOME or ~/.local/share, then "kitchenette-backend".</summary>
    public static string DefaultDataFolder
    {
        get
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "kitchenette-backend");
        }
    }

    public static BackendOptions FromConfiguration(IConfiguration configuration)
    {
        var options = new BackendOptions();
        IConfigurationSection section = configuration.GetSection("Backend");
        options.Urls = NonEmpty(configuration["urls"]) ?? options.Urls;
        options.DatabasePath = NonEmpty(section["Database"]) ?? options.DatabasePath;
        options.ContentDirectory = NonEmpty(section["Content"]) ?? options.ContentDirectory;
        options.ConnectionString = NonEmpty(section["ConnectionString"]) ?? "";
        options.AllowedHosts = NonEmpty(section["AllowedHosts"]) ?? "";
        options.Token = section["Token"] ?? "";
        options.AdminToken = section["AdminToken"] ?? "";
        options.PublicUrl = section["PublicUrl"] ?? "";
        options.TrackingEventPath = NonEmpty(section["TrackingEventPath"]) ?? options.TrackingEventPath;
        options.RemoteConfigPath = NonEmpty(section["RemoteConfigPath"]) ?? options.RemoteConfigPath;
        if (NonEmpty(section["MaxBodyBytes"]) is { } max)
        {
            options.MaxBodyBytes = int.TryParse(max, NumberStyles.None, CultureInfo.InvariantCulture, out int bytes)
                ? bytes
                : throw new InvalidOperationException($"Backend:MaxBodyBytes \"{max}\" is not a whole number.");
        }
        return options;
    }

    /// <summary>Throws with a message for the operator when a setting is unusable.</summary>
    public void Validate()
    {
        if (string.IsNullOrEmpty(Token))
            throw new InvalidOperationException(
                "No game token is set: set Backend:Token in appsettings.json, KITCHENETTE_BACKEND_TOKEN, or --token.");
        if (UsesPostgres)
        {
            try
            {
                _ = PostgresAddress.Describe(PostgresConnectionString);
            }
            catch (ArgumentException exception)
            {
                throw new InvalidOperationException("The PostgreSQL database setting is not usable: " + exception.Message);
            }
        }
        if (MaxBodyBytes < 1024) throw new InvalidOperationException("Backend:MaxBodyBytes must be at least 1024.");
        if (PublicUrl.Length > 0 && !TryGetPublicUri(out _))
            throw new InvalidOperationException($"Backend:PublicUrl \"{PublicUrl}\" is not an absolute http or https address.");
        foreach (var (name, path) in new[] { ("TrackingEventPath", TrackingEventPath), ("RemoteConfigPath", RemoteConfigPath) })
        {
            bool plain = path.Length > 0 && path[0] != '/' && path[^1] != '/'
                && path.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '_' or '-' or '.');
            if (!plain) throw new InvalidOperationException($"Backend:{name} \"{path}\" must be a relative path such as tracking/event.");
        }
    }

    /// <summary><see cref="PublicUrl"/> as an address ending in '/'.</summary>
    public bool TryGetPublicUri(out Uri uri)
    {
        string text = PublicUrl.EndsWith('/') ? PublicUrl : PublicUrl + "/";
        if (Uri.TryCreate(text, UriKind.Absolute, out Uri? parsed) && parsed.Scheme is "http" or "https")
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }

    /// <summary>The host names of <see cref="AllowedHosts"/>, each "host" or "host:port", lower-cased.</summary>
    public IReadOnlyList<string> AllowedHostList =>
        AllowedHosts.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(h => h.ToLowerInvariant()).ToArray();

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;
}
