/*
 * Runs the score service as a console program, exiting with 0 after help or a normal stop, 1 when
 * the start fails and 2 for bad settings.
 */
using Trenchline.Server;

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}
var errors = new List<string>();
var options = ServerOptions.Parse(args, Environment.GetEnvironmentVariables(), errors);
if (errors.Count > 0)
{
    foreach (var e in errors) Console.Error.WriteLine("error: " + e);
    Console.Error.WriteLine("run with --help for the arguments");
    return 2;
}

RunningServer server;
try { server = await ScoreServer.StartAsync(options); }
catch (Exception ex)
{
    // messages name hosts and files, never the connection strings' secrets
    Console.Error.WriteLine($"server: could not start: {ex.Message}");
    return 1;
}
// Leaving the block stops the web host and then disposes the score store, even when the wait
// throws.
await using (server)
{
    Console.WriteLine($"server: listening on {server.Address}");
    Console.WriteLine($"server: database {server.DatabaseDescription}");
    Console.WriteLine($"server: blob store {server.BlobStoreDescription}");
    Console.WriteLine($"server: data folder {server.DataDirectory}");
    await server.WaitForShutdownAsync();
}
return 0;
