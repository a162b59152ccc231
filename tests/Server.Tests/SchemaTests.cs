/*
 * Checks on a running service that a stored score outlives a restart, and that a database marked
 * with a higher schema version than the code knows stops the service from starting.
 */
using Microsoft.Data.Sqlite;
using Trenchline.Server.Tests.Support;

namespace Trenchline.Server.Tests;

public class SchemaTests
{
    [Fact]
    public async Task A_restart_keeps_the_data_and_a_newer_schema_is_refused()
    {
        await using var server = await TestServer.StartAsync();
        using var w = new ClientWorld();
        w.PostNew(w.Client(server.ApiUrl), "Ann", 5);
        await server.RestartAsync();
        Assert.Equal(1, await server.Server.Store.Count());

        // Only the service is stopped here: disposing the TestServer would also delete the folder
        // that holds scores.db.
        await server.Server.DisposeAsync();
        await using (var c = new SqliteConnection($"Data Source={Path.Combine(server.DataDirectory, "scores.db")};Pooling=False"))
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE schema_version SET version = 99";
            await cmd.ExecuteNonQueryAsync();
        }
        // The same options lead back to the altered database, so this start meets version 99.
        var ex = await Assert.ThrowsAsync<InvalidOperationException>(() => Trenchline.Server.ScoreServer.StartAsync(server.Options));
        Assert.Contains("newer", ex.Message);
    }
}
