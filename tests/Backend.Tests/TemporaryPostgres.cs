using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Kitchenette.Backend.Tests;

/// <summary>
/// A throw-away PostgreSQL server: a new cluster in a temporary folder on a free loopback port,
/// stopped and removed when disposed (or when the process ends). It needs the server programs
/// (Debian's "postgresql" package); as root they run as the "postgres" user that package creates.
/// KITCHENETTE_TEST_POSTGRES may name an existing server instead (a connection string whose user
/// may create databases).
/// </summary>
public sealed class TemporaryPostgres : IAsyncDisposable
{
    public const string ServerEnvironmentVariable = "KITCHENETTE_TEST_POSTGRES";
    private const string User = "kitchenette";

    private readonly string? folder;
    private readonly string? binaries;
    private readonly string? runAs;
    private int stopped;

    private TemporaryPostgres(string adminConnectionString, string? folder, string? binaries, string? runAs)
    {
        AdminConnectionString = adminConnectionString;
        this.folder = folder;
        this.binaries = binaries;
        this.runAs = runAs;
    }

    /// <summary>A connection string to the server's "postgres" database, with the right to create databases.</summary>
    public string AdminConnectionString { get; }

    /// <summary>Why no server can be had here, or null when one can.</summary>
    public static string? UnavailableReason
    {
        get
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ServerEnvironmentVariable))) return null;
            if (!OperatingSystem.IsLinux()) return "PostgreSQL tests run on Linux only";
            return FindBinaries() is null ? "PostgreSQL is not installed (no initdb under /usr/lib/postgresql)" : null;
        }
    }

    /// <param name="durable">false turns off flushing to disk: quicker, for tests that never pull the plug.</param>
    public static async Task<TemporaryPostgres> StartAsync(bool durable = false)
    {
        string? given = Environment.GetEnvironmentVariable(ServerEnvironmentVariable);
        if (!string.IsNullOrEmpty(given)) return new TemporaryPostgres(given, null, null, null);

        string bin = FindBinaries() ?? throw new InvalidOperationException(UnavailableReason);
        string root = Directory.CreateTempSubdirectory("kitchenette-pg-").FullName;
        string? user = Environment.UserName == "root" ? "postgres" : null;
        int port = FreePort();
        var server = new TemporaryPostgres(
            $"Host=127.0.0.1;Port={port};Username={User};Database=postgres;Pooling=false;Timeout=15",
            root, bin, user);
        try
        {
            if (user is not null) await RunAsync("chown", ["-R", user, root]).ConfigureAwait(false);
            await server.RunPostgresAsync("initdb", ["-D", Path.Combine(root, "data"), "-U", User, "--auth=trust", "-E", "UTF8", "--no-sync"])
                .ConfigureAwait(false);
            string settings = $"-p {port} -k {root} -h 127.0.0.1 -c max_connections=300 -c shared_buffers=128MB" +
                (durable ? "" : " -c fsync=off -c synchronous_commit=off -c full_page_writes=off");
            await server.RunPostgresAsync("pg_ctl",
                ["-D", Path.Combine(root, "data"), "-o", settings, "-l", Path.Combine(root, "server.log"), "-w", "-t", "60", "start"])
                .ConfigureAwait(false);
        }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Stop();
        server.WatchOwner();
        return server;
    }

    /// <summary>Creates a new, empty database and answers a connection string to it.</summary>
    public async Task<string> CreateDatabaseAsync(string? name = null)
    {
        name ??= "kt_" + Guid.NewGuid().ToString("N")[..16];
        await using (var connection = new NpgsqlConnection(AdminConnectionString))
        {
            await connection.OpenAsync().ConfigureAwait(false);
            // The name is ours (letters, digits and '_'), never outside input.
            await using var command = new NpgsqlCommand($"CREATE DATABASE \"{name}\";", connection);
            await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        var builder = new NpgsqlConnectionStringBuilder(AdminConnectionString) { Database = name, Pooling = true };
        return builder.ConnectionString;
    }

    /// <summary>The same database as a postgres:// address, the form the backend's --database takes.</summary>
    public static string ToAddress(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        string password = string.IsNullOrEmpty(b.Password) ? "" : ":" + Uri.EscapeDataString(b.Password);
        return $"postgres://{Uri.EscapeDataString(b.Username ?? "")}{password}@{b.Host}:{b.Port}/{Uri.EscapeDataString(b.Database ?? "")}";
    }

    public ValueTask DisposeAsync()
    {
        Stop();
        return ValueTask.CompletedTask;
    }

    private void Stop()
    {
        if (folder is null || Interlocked.Exchange(ref stopped, 1) == 1) return;
        try
        {
            if (File.Exists(Path.Combine(folder, "data", "postmaster.pid")))
                RunPostgresAsync("pg_ctl", ["-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop"]).GetAwaiter().GetResult();
        }
        catch (InvalidOperationException)
        {
            // Already stopped.
        }
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    /// <summary>
    /// A small watcher outside this process stops and removes the server should this process end
    /// without doing so (killed by a time-out, say), so that no server is left running.
    /// </summary>
    private void WatchOwner()
    {
        string stop = Path.Combine(binaries!, "pg_ctl") + " -D " + Path.Combine(folder!, "data") + " -m immediate -w stop";
        if (runAs is not null) stop = "runuser -u " + runAs + " -- " + stop;
        string script = $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 2; done; " +
            $"if [ -f {folder}/data/postmaster.pid ]; then {stop} >/dev/null 2>&1; fi; rm -rf {folder}";
        var start = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in new[] { "sh", "-c", script }) start.ArgumentList.Add(argument);
        try
        {
            Process.Start(start)?.Dispose();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Without setsid the server is still stopped on a normal exit.
        }
    }

    private Task RunPostgresAsync(string program, string[] arguments)
    {
        string path = Path.Combine(binaries!, program);
        return runAs is null ? RunAsync(path, arguments) : RunAsync("runuser", ["-u", runAs, "--", path, .. arguments]);
    }

    private static async Task RunAsync(string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} exited {process.ExitCode}: {await error.ConfigureAwait(false)}{await output.ConfigureAwait(false)}");
    }

    private static string? FindBinaries()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable("KITCHENETTE_PG_BIN");
        if (!string.IsNullOrEmpty(fromEnvironment)) return File.Exists(Path.Combine(fromEnvironment, "initdb")) ? fromEnvironment : null;
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")))
            .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out int v) ? v : 0)
            .FirstOrDefault();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
