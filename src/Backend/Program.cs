using Kitchenette.Backend.Content;
using Kitchenette.Backend.Hosting;

// dotnet run --project src/Backend -- [--urls http://127.0.0.1:5080] [--database PATH] [--content DIR]
//                                    [--token TOKEN] [--admin-token TOKEN] [--public-url URL]
WebApplicationBuilder builder = BackendHost.CreateBuilder(args);
BackendOptions options;
try
{
    options = BackendOptions.FromConfiguration(builder.Configuration);
    options.Validate();
}
catch (InvalidOperationException exception)
{
    Console.Error.WriteLine(exception.Message);
    return 2;
}

WebApplication app = BackendHost.Build(builder, options);
try
{
    await BackendHost.InitializeAsync(app, CancellationToken.None);
}
catch (ContentException exception)
{
    Console.Error.WriteLine($"The content folder {options.ContentDirectory} is not usable: {exception.Message}");
    return 2;
}
catch (Exception exception) when (exception is Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException
    or InvalidOperationException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"The database ({options.DatabaseDescription}) is not usable: {exception.Message}");
    return 2;
}
await app.RunAsync();
return 0;
