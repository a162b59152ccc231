using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Trenchline.Server.Storage;

/// <summary>
/// The differences between the two databases the service runs on: how connections are opened and set up,
/// and the few statements that are not written alike. Every other statement is shared and parameterised.
/// </summary>
internal abstract class SqlDialect : IAsyncDisposable
{
    /// <summary>What the log and the start-up lines may say about the database (never a password).</summary>
    public abstract string Description { get; }

    public abstract Task<DbConnection> OpenAsync(CancellationToken ct = default);

    /// <summary>The connection the write queue keeps for itself.</summary>
    public virtual Task<DbConnection> OpenWriterAsync(CancellationToken ct = default) => OpenAsync(ct);

    /// <summary>A read transaction that sees one snapshot across its statements.</summary>
    public abstract DbTransaction BeginSnapshot(DbConnection connection);

    /// <summary>Taken inside the migration transaction so two instances starting together do not both migrate.</summary>
    public abstract string MigrationLockSql { get; }

    /// <summary>A 64-bit integer column type.</summary>
    public abstract string BigInt { get; }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

internal sealed class SqliteDialect : SqlDialect
{
    private readonly string _connectionString;

    public SqliteDialect(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    public override string Description => $"SQLite {Path}";

    public override string MigrationLockSql => "SELECT 1"; // the write transaction itself is exclusive

    public override string BigInt => "INTEGER";

    public override async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA busy_timeout = 30000; PRAGMA foreign_keys = ON;";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    public override async Task<DbConnection> OpenWriterAsync(CancellationToken ct = default)
    {
        var c = await OpenAsync(ct);
        using var cmd = c.CreateCommand();
        // WAL lets readers go on while a batch commits; FULL syncs every commit, so an answered score survives a crash
        cmd.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    public override DbTransaction BeginSnapshot(DbConnection connection) => ((SqliteConnection)connection).BeginTransaction(deferred: true);
}

internal sealed class PostgresDialect : SqlDialect
{
    private readonly NpgsqlDataSource _source;

    public PostgresDialect(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        Description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override string Description { get; }

    // one lock number for this service's schema
    public override string MigrationLockSql => "SELECT pg_advisory_xact_lock(7263519401)";

    public override string BigInt => "BIGINT";

    public override async Task<DbConnection> OpenAsync(CancellationToken ct = default) => await _source.OpenConnectionAsync(ct);

    public override DbTransaction BeginSnapshot(DbConnection connection) => connection.BeginTransaction(IsolationLevel.RepeatableRead);

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
