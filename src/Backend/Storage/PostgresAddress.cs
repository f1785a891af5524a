using System.Globalization;
using Npgsql;

namespace Kitchenette.Backend.Storage;

/// <summary>
/// Reads a PostgreSQL address of the form "postgres://user:password@host:port/database?key=value"
/// (also "postgresql://"), the form most hosting services hand out, into an Npgsql connection string.
/// </summary>
public static class PostgresAddress
{
    public static bool IsAddress(string? text) =>
        text is not null
        && (text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
            || text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase));

    /// <exception cref="ArgumentException">the text is not a usable address.</exception>
    public static string ToConnectionString(string address)
    {
        if (!IsAddress(address) || !Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || uri.Host.Length == 0)
            throw new ArgumentException("expected postgres://user:password@host:port/database");

        var builder = new NpgsqlConnectionStringBuilder { Host = uri.Host.Trim('[', ']') };
        if (uri.Port > 0) builder.Port = uri.Port;
        string database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length > 0) builder.Database = database;
        if (uri.UserInfo.Length > 0)
        {
            int colon = uri.UserInfo.IndexOf(':');
            builder.Username = Uri.UnescapeDataString(colon < 0 ? uri.UserInfo : uri.UserInfo[..colon]);
            if (colon >= 0) builder.Password = Uri.UnescapeDataString(uri.UserInfo[(colon + 1)..]);
        }
        foreach (string pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = pair.IndexOf('=');
            string key = Uri.UnescapeDataString(equals < 0 ? pair : pair[..equals]);
            string value = equals < 0 ? "" : Uri.UnescapeDataString(pair[(equals + 1)..]);
            try
            {
                builder[key] = value;
            }
            catch (Exception exception) when (exception is ArgumentException or FormatException or KeyNotFoundException)
            {
                throw new ArgumentException($"the option \"{key}\" of the address is not a connection setting Npgsql knows");
            }
        }
        return builder.ConnectionString;
    }

    /// <summary>Host, port, database and user of a connection string, never its password.</summary>
    /// <exception cref="ArgumentException">the connection string cannot be read.</exception>
    public static string Describe(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (Exception exception) when (exception is ArgumentException or FormatException or KeyNotFoundException)
        {
            throw new ArgumentException("the connection string cannot be read: " + exception.Message);
        }
        if (string.IsNullOrEmpty(builder.Host)) throw new ArgumentException("the connection string names no host");
        return string.Create(CultureInfo.InvariantCulture,
            $"postgres {builder.Username}@{builder.Host}:{builder.Port}/{builder.Database}");
    }
}
