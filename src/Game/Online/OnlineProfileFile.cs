using FenwoldDevelopment.OnlineHighscores;
using Trenchline.Engine;
using Trenchline.Engine.Json;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Where the online profile is loaded from and saved to.</summary>
public interface IOnlineProfileStore
{
    OnlineData Load();
    void Save(OnlineData data);
}

/// <summary>
/// The online profile in a file of its own in the data folder, for front ends that run without the saved progress
/// (the headless report run and the report's window mode). Written to a new file and renamed over the old one.
/// </summary>
public sealed class OnlineProfileFile : IOnlineProfileStore
{
    public const string DefaultFileName = "online-profile.json";

    private readonly Log? _log;

    public OnlineProfileFile(string path, Log? log = null)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
    }

    public string FilePath { get; }

    public static OnlineProfileFile In(GameContext context) => new(Path.Combine(context.DataDirectory, DefaultFileName), context.Log);

    public OnlineData Load()
    {
        if (!File.Exists(FilePath)) return new OnlineData();
        try
        {
            if (RecordJson.TryDeserialize<OnlineData>(File.ReadAllText(FilePath), out var data, out var error) && data is not null) return data;
            _log?.Warning($"online: the profile {FilePath} cannot be read ({error}); starting a new one");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"online: the profile {FilePath} cannot be read ({ex.Message}); starting a new one");
        }
        return new OnlineData();
    }

    public void Save(OnlineData data)
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = FilePath + ".tmp";
        File.WriteAllText(temp, RecordJson.Serialize(data));
        File.Move(temp, FilePath, overwrite: true);
    }

    /// <summary>The profile of this store, connected to the services and saved on every change.</summary>
    public OnlineData LoadConnected(OnlineServices services, Func<int>? rank = null)
    {
        var data = Load().Connect(services, rank);
        data.OnChanged = () =>
        {
            try { Save(data); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _log?.Warning($"online: the profile could not be saved: {ex.Message}"); }
        };
        return data;
    }
}
