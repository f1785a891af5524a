using Kitchenette.Backend.Content;
using Kitchenette.Backend.Endpoints;
using Kitchenette.Backend.Storage;
using Microsoft.AspNetCore.Hosting.Server;

namespace Kitchenette.Backend.Hosting;

/// <summary>
/// Builds and runs the backend. <see cref="StartAsync"/> starts one in-process (used by the
/// tests and the load benchmark, for example on "http://127.0.0.1:0" for a free port).
/// </summary>
public sealed class BackendHost : IAsyncDisposable
{
    private BackendHost(WebApplication app, Uri baseAddress)
    {
        App = app;
        BaseAddress = baseAddress;
    }

    public WebApplication App { get; }

    /// <summary>The first listening address, ending in '/'.</summary>
    public Uri BaseAddress { get; }

    /// <summary>A builder reading appsettings.json, the environment and the command line.</summary>
    public static WebApplicationBuilder CreateBuilder(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(BackendHost).Assembly.GetName().Name,
        });

        var fromEnvironment = new Dictionary<string, string?>();
        foreach (var (variable, key) in BackendOptions.EnvironmentMappings)
        {
            if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value) fromEnvironment[key] = value;
        }
        builder.Configuration.AddInMemoryCollection(fromEnvironment);
        // Again last, so that the command line wins over everything, with its short switch names.
        builder.Configuration.AddCommandLine(args, BackendOptions.SwitchMappings.ToDictionary());
        return builder;
    }

    /// <summary>Adds the backend's services and endpoints to <paramref name="builder"/>.</summary>
    /// <param name="configurePipeline">
    /// middleware to run before the endpoints, for example to make the server misbehave in a
    /// test of the game's fault handling.
    /// </param>
    public static WebApplication Build(WebApplicationBuilder builder, BackendOptions options,
        Action<IApplicationBuilder>? configurePipeline = null)
    {
        options.Validate();
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // The outer bound; game endpoints apply their own smaller limit.
            kestrel.Limits.MaxRequestBodySize = ContentStore.MaxImageBytes + 1;
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<IBackendStore>(sp => options.UsesPostgres
            ? new PostgresBackendStore(options.PostgresConnectionString, sp.GetRequiredService<ILogger<PostgresBackendStore>>())
            : new SqliteBackendStore(options.DatabasePath, sp.GetRequiredService<ILogger<SqliteBackendStore>>()));
        builder.Services.AddSingleton(sp =>
            new ContentStore(options.ContentDirectory, sp.GetRequiredService<ILogger<ContentStore>>()));
        builder.Services.AddSingleton(sp => new BackendServices(
            options,
            sp.GetRequiredService<IBackendStore>(),
            sp.GetRequiredService<ContentStore>(),
            sp.GetRequiredService<ContentSync>(),
            sp.GetRequiredService<IServer>(),
            sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton(sp => new ContentSync(
            sp.GetRequiredService<IBackendStore>(),
            sp.GetRequiredService<ContentStore>(),
            sp.GetRequiredService<TimeProvider>(),
            sp.GetRequiredService<ILogger<ContentSync>>()));

        WebApplication app = builder.Build();
        var services = app.Services.GetRequiredService<BackendServices>();
        configurePipeline?.Invoke(app);
        GameEndpoints.Map(app, services);
        ContentEndpoints.Map(app, services);
        OperatorEndpoints.Map(app, services);
        AdminEndpoints.Map(app, services);

        app.Lifetime.ApplicationStarted.Register(() =>
        {
            var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kitchenette.Backend");
            logger.LogInformation(
                "Backend listening on {Urls}; database {Database}; content {Content}; admin endpoints {Admin}.",
                string.Join(", ", app.Urls), options.DatabaseDescription, services.Content.Directory,
                services.AdminToken.IsEnabled ? "on" : "off");
        });
        return app;
    }

    /// <summary>Starts a backend with <paramref name="options"/> in this process.</summary>
    public static async Task<BackendHost> StartAsync(BackendOptions options, Action<ILoggingBuilder>? configureLogging = null,
        Action<IApplicationBuilder>? configurePipeline = null, CancellationToken cancellationToken = default)
    {
        WebApplicationBuilder builder = CreateBuilder([]);
        configureLogging?.Invoke(builder.Logging);
        WebApplication app = Build(builder, options, configurePipeline);
        try
        {
            await InitializeAsync(app, cancellationToken).ConfigureAwait(false);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        string first = app.Urls.First();
        return new BackendHost(app, new Uri(first.EndsWith('/') ? first : first + "/"));
    }

    /// <summary>Opens the store (schema, writer) and reads the content before the first request.</summary>
    public static async Task InitializeAsync(WebApplication app, CancellationToken cancellationToken)
    {
        await app.Services.GetRequiredService<IBackendStore>().InitializeAsync(cancellationToken).ConfigureAwait(false);
        _ = app.Services.GetRequiredService<ContentStore>();
        await app.Services.GetRequiredService<ContentSync>().StartAsync(cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync().ConfigureAwait(false);
        await App.DisposeAsync().ConfigureAwait(false);
    }
}
