using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kitchenette.Backend.Tests;

/// <summary>
/// The backend as a process of its own (the built Kitchenette.Backend.dll run with dotnet) on a
/// free loopback port, as an operator runs several instances. <see cref="Kill"/> ends it at once,
/// as a crash or a lost machine would.
/// </summary>
public sealed class BackendProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly List<string> output = [];

    private BackendProcess(Process process, Uri baseAddress)
    {
        this.process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }
    public int ProcessId => process.Id;
    public bool HasExited => process.HasExited;

    public IReadOnlyList<string> Output
    {
        get
        {
            lock (output) return output.ToList();
        }
    }

    /// <summary>The built backend next to this program's build (same configuration).</summary>
    public static string FindBackendAssembly()
    {
        // This program lives in …/bin/CONFIGURATION/net10.0/ of its project, under the folder with the solution.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent?.Name ?? "Release";
        for (DirectoryInfo? dir = here; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Kitchenette.sln"))) continue;
            string dll = Path.Combine(dir.FullName, "src", "Backend", "bin", configuration, framework, "Kitchenette.Backend.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException($"Build the solution first: {dll} is missing.");
        }
        throw new DirectoryNotFoundException("Kitchenette.sln not found above " + here.FullName);
    }

    /// <param name="environment">settings passed as environment variables (tokens, database), so that no secret shows in a process list.</param>
    public static async Task<BackendProcess> StartAsync(IReadOnlyDictionary<string, string> environment, string contentFolder,
        int? port = null, TimeSpan? startTimeout = null)
    {
        int chosen = port ?? FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(FindBackendAssembly());
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add($"http://127.0.0.1:{chosen}");
        start.ArgumentList.Add("--content");
        start.ArgumentList.Add(contentFolder);
        foreach (var (key, value) in environment) start.Environment[key] = value;
        start.Environment["Logging__LogLevel__Default"] = "Warning";

        Process process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var backend = new BackendProcess(process, new Uri($"http://127.0.0.1:{chosen}/"));
        process.OutputDataReceived += (_, e) => backend.Keep(e.Data);
        process.ErrorDataReceived += (_, e) => backend.Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        EndWithThisProcess(process.Id);

        using var client = new HttpClient { BaseAddress = backend.BaseAddress, Timeout = TimeSpan.FromSeconds(2) };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < (startTimeout ?? TimeSpan.FromSeconds(60)))
        {
            if (process.HasExited)
                throw new InvalidOperationException($"The backend exited with {process.ExitCode}: {string.Join('\n', backend.Output)}");
            try
            {
                using HttpResponseMessage health = await client.GetAsync("health").ConfigureAwait(false);
                if (health.StatusCode == HttpStatusCode.OK) return backend;
            }
            catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }
            await Task.Delay(100).ConfigureAwait(false);
        }
        await backend.DisposeAsync().ConfigureAwait(false);
        throw new TimeoutException("The backend did not answer /health: " + string.Join('\n', backend.Output));
    }

    /// <summary>Ends the process at once, without letting it finish anything.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Left to the operating system.
            }
        }
        process.Dispose();
    }

    /// <summary>A watcher outside this process ends the backend should this process end without doing so.</summary>
    private static void EndWithThisProcess(int child)
    {
        var start = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in new[] { "sh", "-c",
            $"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 {child} 2>/dev/null; do sleep 2; done; kill -9 {child} 2>/dev/null" })
            start.ArgumentList.Add(argument);
        try
        {
            Process.Start(start)?.Dispose();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Without setsid the backend is still ended on a normal exit.
        }
    }

    private void Keep(string? line)
    {
        if (line is null) return;
        lock (output)
        {
            if (output.Count < 500) output.Add(line);
        }
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
