using Npgsql;

namespace Trenchline.Server.Tests.Support;

/// <summary>
/// The databases and blob stores tests run on. SQLite and the embedded blob store always; PostgreSQL and a blob
/// service (azurite) when .ci/run started them and named them in the environment, else those cases are skipped.
/// </summary>
public static class Backends
{
    public const string PostgresVariable = "TRENCHLINE_TEST_POSTGRES";
    public const string BlobServiceVariable = "TRENCHLINE_TEST_BLOB_SERVICE";

    public static string? Postgres => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;
    public static string? BlobService => Environment.GetEnvironmentVariable(BlobServiceVariable) is { Length: > 0 } s ? s : null;

    /// <summary>A service on the named database ("sqlite" or "postgres", the latter in a schema of its own).</summary>
    public static async Task<TestServer> Start(string database, Action<ServerOptions>? configure = null)
    {
        string? connection = null;
        if (database == "postgres")
        {
            Skip.If(Postgres is null, $"PostgreSQL is not running here ({PostgresVariable} is not set; bash .ci/run starts it)");
            connection = await FreshSchema(Postgres!);
        }
        return await TestServer.StartAsync(o =>
        {
            o.PostgresConnectionString = connection;
            configure?.Invoke(o);
        });
    }

    /// <summary>A service keeping its blobs in the blob service .ci/run started.</summary>
    public static Task<TestServer> StartWithBlobService(Action<ServerOptions>? configure = null)
    {
        Skip.If(BlobService is null, $"no blob service is running here ({BlobServiceVariable} is not set; bash .ci/run starts azurite)");
        return TestServer.StartAsync(o =>
        {
            o.BlobServiceConnectionString = BlobService;
            o.BlobContainer = "t" + Guid.NewGuid().ToString("N")[..20];
            configure?.Invoke(o);
        });
    }

    private static async Task<string> FreshSchema(string connectionString)
    {
        string schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(connectionString))
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = $"CREATE SCHEMA {schema}"; // a name made here, not outside input
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema }.ConnectionString;
    }
}
