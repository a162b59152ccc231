using System.Data.Common;

namespace Trenchline.Server.Storage;

/// <summary>
/// The tables, created or brought up to date when the service starts. Each migration runs once, in order, in one
/// transaction with the version number it leads to; a migration is never edited once released, only followed.
/// </summary>
internal static class Schema
{
    public const int Version = 1;

    /// <summary>The statements that bring a database of version i to version i + 1.</summary>
    private static string[][] Migrations(SqlDialect d) => new[]
    {
        new[]
        {
            $@"CREATE TABLE users (
                id TEXT PRIMARY KEY,
                display_name TEXT NOT NULL,
                facebook_id TEXT NOT NULL DEFAULT '',
                rank INTEGER NOT NULL DEFAULT 0,
                token_hash TEXT NOT NULL,
                created {d.BigInt} NOT NULL)",
            "CREATE UNIQUE INDEX users_facebook_id ON users (facebook_id) WHERE facebook_id <> ''",
            "CREATE UNIQUE INDEX users_token_hash ON users (token_hash)",
            $@"CREATE TABLE scores (
                id TEXT PRIMARY KEY,
                user_id TEXT NOT NULL REFERENCES users (id),
                waves INTEGER NOT NULL,
                rank INTEGER NOT NULL,
                user_name TEXT NOT NULL,
                platform INTEGER NOT NULL,
                signature TEXT NOT NULL,
                time {d.BigInt} NOT NULL)",
            // the list order: most waves first, then the earlier score, then the id
            "CREATE INDEX scores_list_order ON scores (waves DESC, time, id)",
            "CREATE INDEX scores_user ON scores (user_id, time)",
            // how many scores stand at each wave number: a place is a sum over these, not a count over scores
            $"CREATE TABLE wave_counts (waves INTEGER PRIMARY KEY, count {d.BigInt} NOT NULL)",
        },
    };

    /// <summary>Creates the tables or migrates them; returns the version the database had before.</summary>
    public static async Task<int> MigrateAsync(SqlDialect dialect, CancellationToken ct = default)
    {
        await using var c = await dialect.OpenWriterAsync(ct);
        await Exec(c, null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await Exec(c, tx, dialect.MigrationLockSql, ct);
        int before = await CurrentVersion(c, tx, ct);
        if (before > Version)
            throw new InvalidOperationException($"the database is at schema version {before}, newer than this service's {Version}; run a newer service");
        var migrations = Migrations(dialect);
        for (int v = before; v < Version; v++)
            foreach (var sql in migrations[v]) await Exec(c, tx, sql, ct);
        if (before == 0) await Exec(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("@v", Version));
        else if (before < Version) await Exec(c, tx, "UPDATE schema_version SET version = @v", ct, ("@v", Version));
        await tx.CommitAsync(ct);
        return before;
    }

    private static async Task<int> CurrentVersion(DbConnection c, DbTransaction tx, CancellationToken ct)
    {
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT MAX(version) FROM schema_version";
        var v = await cmd.ExecuteScalarAsync(ct);
        return v is null or DBNull ? 0 : Convert.ToInt32(v);
    }

    private static async Task Exec(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object Value)[] args)
    {
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) Sql.Add(cmd, name, value);
        await cmd.ExecuteNonQueryAsync(ct);
    }
}
