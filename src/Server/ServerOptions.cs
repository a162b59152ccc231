using System.Collections;
using QuarrendaleWebBackend.Application;

namespace Trenchline.Server;

/// <summary>How the service runs: its address, data folder, database, blob store and the shared score suffix.</summary>
public sealed class ServerOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5080";
    public const string PostgresVariable = "TRENCHLINE_POSTGRES";
    public const string BlobServiceVariable = "TRENCHLINE_BLOB_SERVICE";
    /// <summary>Where players reach this service, when that is not the listening address (behind a proxy).</summary>
    public const string PublicAddressVariable = "TRENCHLINE_PUBLIC_ADDRESS";
    public const string DataDirectoryVariable = "TRENCHLINE_SERVER_DATA";

    public string DataDirectory { get; set; } = DefaultDataDirectory();

    /// <summary>Kestrel's listening addresses, ";"-separated; a port of 0 picks a free one.</summary>
    public string Urls { get; set; } = DefaultUrls;

    /// <summary>A PostgreSQL connection string; without one the scores live in SQLite in the data folder.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>A blob-service connection string; without one the service keeps the save blobs itself.</summary>
    public string? BlobServiceConnectionString { get; set; }

    public string BlobContainer { get; set; } = "savegames";

    /// <summary>The base of the save-blob addresses handed out; by default the first listening address.</summary>
    public string? PublicAddress { get; set; }

    public string ScoreSuffix { get; set; } = ScoreSignature.DefaultSuffix;

    /// <summary>The clock (tests move it to expire tokens).</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Writes the service's own log lines to the console.</summary>
    public bool ConsoleLog { get; set; } = true;

    public static string DefaultDataDirectory()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Trenchline", "server");
    }

    /// <summary>The settings from the environment, then the command line (--data-dir DIR, --urls URL, --public-address URL).</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, IDictionary environment, List<string> errors)
    {
        string? Env(string name) => environment[name] is string s && s.Length > 0 ? s : null;
        var o = new ServerOptions
        {
            PostgresConnectionString = Env(PostgresVariable),
            BlobServiceConnectionString = Env(BlobServiceVariable),
            PublicAddress = Env(PublicAddressVariable),
            ScoreSuffix = Env(ScoreSignature.SuffixVariable) ?? ScoreSignature.DefaultSuffix,
        };
        if (Env(DataDirectoryVariable) is { } d) o.DataDirectory = d;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                errors.Add($"{a} needs a value");
                return null;
            }
            switch (a)
            {
                case "--data-dir": if (Value() is { } dir) o.DataDirectory = dir; break;
                case "--urls": if (Value() is { } urls) o.Urls = urls; break;
                case "--public-address": if (Value() is { } pub) o.PublicAddress = pub; break;
                default: errors.Add($"unknown argument \"{a}\""); break;
            }
        }
        foreach (var url in o.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries))
            if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https"))
                errors.Add($"--urls: \"{url}\" is not an http address");
        if (o.PublicAddress is { } p && (!Uri.TryCreate(p, UriKind.Absolute, out var pu) || pu.Scheme is not ("http" or "https")))
            errors.Add($"the public address \"{p}\" is not an http address");
        return o;
    }

    public static string Usage =>
        "Trenchline score service: users, scores and save slots for the game.\n\n" +
        "usage: dotnet run --project src/Server -- [--data-dir DIR] [--urls URL] [--public-address URL]\n\n" +
        $"  --data-dir DIR         where the database, blobs and keys go (default {DefaultDataDirectory()}; also {DataDirectoryVariable})\n" +
        $"  --urls URL             listening address (default {DefaultUrls}; port 0 picks a free one)\n" +
        $"  --public-address URL   base of the save-blob addresses handed out (default: the listening address; also {PublicAddressVariable})\n\n" +
        $"environment: {PostgresVariable} (PostgreSQL connection string), {BlobServiceVariable} (blob service connection string),\n" +
        $"             {ScoreSignature.SuffixVariable} (the score suffix shared with the game)";
}
