using System.Text.Json;
using Trenchline.Engine;

namespace FenwoldDevelopment.OnlineHighscores;

/// <summary>The login the service gave this device's player: the user and the token that acts for it.</summary>
public sealed record LoginToken(Guid UserId, string Token)
{
    // never show the token
    public override string ToString() => $"login of {UserId}";
}

/// <summary>Where the client keeps its login. It is kept apart from the saved progress, which goes to the cloud.</summary>
public interface ILoginTokenStore
{
    LoginToken? Current { get; }

    void Save(LoginToken login);

    /// <summary>The token that acts for the user, or null when this device holds none for it.</summary>
    string? TokenFor(Guid userId) => Current is { } c && c.UserId == userId ? c.Token : null;
}

/// <summary>A login kept in memory only (tests, tools).</summary>
public sealed class MemoryLoginTokenStore : ILoginTokenStore
{
    public LoginToken? Current { get; private set; }
    public void Save(LoginToken login) => Current = login;
}

/// <summary>
/// The login in a file of the data folder that only its owner may read (mode 600 where the system has modes),
/// written to a new file and renamed over the old one. A file that cannot be read counts as no login.
/// </summary>
public sealed class FileLoginTokenStore : ILoginTokenStore
{
    public const string DefaultFileName = "online-login.json";

    private readonly Log? _log;
    private LoginToken? _current;
    private bool _loaded;

    public FileLoginTokenStore(string path, Log? log = null)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
    }

    public string FilePath { get; }

    public LoginToken? Current
    {
        get
        {
            if (!_loaded) { _current = Load(); _loaded = true; }
            return _current;
        }
    }

    private LoginToken? Load()
    {
        if (!File.Exists(FilePath)) return null;
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(FilePath));
            if (stored is not null && Guid.TryParse(stored.UserId, out var id) && !string.IsNullOrEmpty(stored.Token)) return new LoginToken(id, stored.Token);
            _log?.Warning($"online: the login file {FilePath} holds no login; the next score creates a new user");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            _log?.Warning($"online: the login file {FilePath} cannot be read ({ex.GetType().Name}); the next score creates a new user");
        }
        return null;
    }

    public void Save(LoginToken login)
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = FilePath + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(temp, options))
        {
            JsonSerializer.Serialize(fs, new Stored { UserId = login.UserId.ToString(), Token = login.Token });
            fs.Flush(flushToDisk: true);
        }
        // an older file may have been made with wider rights: the rename replaces it with this one's
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, FilePath, overwrite: true);
        _current = login;
        _loaded = true;
    }

    private sealed class Stored
    {
        public string UserId { get; set; } = "";
        public string Token { get; set; } = "";
    }
}
