/*
 * Builds and runs parameterised commands on a connection and transaction that stay the caller's;
 * Long and Execute dispose their own command.
 */
using System.Data.Common;

namespace Trenchline.Server.Storage;

/// <summary>Small helpers over ADO.NET: every value goes in as a parameter, never into the statement's text.</summary>
internal static class Sql
{
    public static void Add(DbCommand cmd, string name, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        // ADO.NET passes SQL NULL as DBNull; a plain null counts as a missing value.
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
    }

    /// <summary>
    /// The caller disposes the returned command, once done with any reader on it.
    /// </summary>
    public static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) Add(cmd, name, value);
        return cmd;
    }

    public static async Task<long> Long(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync();
        // No row or NULL gives 0. PostgreSQL sums BIGINT as numeric, which arrives as decimal, so
        // a cast to long would fail.
        return v is null or DBNull ? 0 : Convert.ToInt64(v);
    }

    public static async Task<int> Execute(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        // The affected row count: 0 from an UPDATE tells ScoreStore that no such user exists.
        return await cmd.ExecuteNonQueryAsync();
    }
}
