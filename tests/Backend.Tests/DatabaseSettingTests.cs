using Kitchenette.Backend.Hosting;
using Kitchenette.Backend.Storage;
using Npgsql;

namespace Kitchenette.Backend.Tests;

public sealed class DatabaseSettingTests
{
    [Theory]
    [InlineData("/var/lib/kt/backend.db", false)]
    [InlineData("postgres.db", false)]
    [InlineData("postgres://kt:p%40ss%3Aword@db.internal:6543/kitchenette?sslmode=require", true)]
    [InlineData("postgresql://kt@127.0.0.1/kitchenette", true)]
    public void A_postgres_address_chooses_the_server_store_and_anything_else_is_a_file(string database, bool postgres)
    {
        var options = new BackendOptions { DatabasePath = database, Token = "t" };
        options.Validate();
        Assert.Equal(postgres, options.UsesPostgres);
    }

    [Fact]
    public void The_address_becomes_a_connection_string_and_the_password_is_never_described()
    {
        var options = new BackendOptions
        {
            DatabasePath = "postgres://kt:p%40ss%3Aword@db.internal:6543/kitchenette?sslmode=require",
            Token = "t",
        };
        var built = new NpgsqlConnectionStringBuilder(options.PostgresConnectionString);
        Assert.Equal(("db.internal", 6543, "kitchenette", "kt", "p@ss:word", SslMode.Require),
            (built.Host, built.Port, built.Database, built.Username, built.Password, built.SslMode));
        Assert.Equal("postgres kt@db.internal:6543/kitchenette", options.DatabaseDescription);
        Assert.DoesNotContain("p@ss", options.DatabaseDescription);
    }

    [Theory]
    [InlineData("postgres://")]
    [InlineData("postgres://kt@db/kitchenette?no_such_setting=1")]
    public void An_unusable_address_stops_the_start_with_a_reason(string database)
    {
        var options = new BackendOptions { DatabasePath = database, Token = "t" };
        var error = Assert.Throws<InvalidOperationException>(options.Validate);
        Assert.Contains("PostgreSQL", error.Message);
    }

    [Fact]
    public void A_connection_string_setting_wins_over_the_database_file()
    {
        var options = new BackendOptions { DatabasePath = "backend.db", ConnectionString = "Host=127.0.0.1;Database=kt;Username=kt;Password=secret", Token = "t" };
        Assert.True(options.UsesPostgres);
        Assert.Equal("postgres kt@127.0.0.1:5432/kt", options.DatabaseDescription);
        Assert.True(PostgresAddress.IsAddress("POSTGRES://x@y/z"));
    }
}
