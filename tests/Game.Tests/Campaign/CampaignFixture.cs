using FenwoldDevelopment.TopDownGame;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Storage;
using Trenchline.Game.Tests.Battle;

namespace Trenchline.Game.Tests.Campaign;

/// <summary>
/// The real content in a fresh context over a data folder of its own, a fixed local clock, and message
/// boxes answered at once (the titles are kept, in order).
/// </summary>
public sealed class CampaignFixture : IDisposable
{
    public static readonly DateTime Start = new(2024, 5, 1, 10, 0, 0);

    public CampaignFixture()
    {
        Directory.CreateDirectory(Folder);
        var content = GameContent.Load(TestContent.ContentFolder());
        Assert.True(content.Ok, string.Join("\n", content.Problems));
        (Log, Sink) = Trenchline.Engine.Log.InMemory();
        Context = new GameContext(Log, content.Database, Folder, GameContent.CreateLayers()) { Clock = Clock };
        GameContent.InstallShared(Context, contentOk: true);
        MessageBoxQueue.Instance(Context).Answerer = r => { Messages.Add(r.Title); Texts.Add(r.Text); return Answer; };
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "tl-campaign-" + Guid.NewGuid().ToString("N"));
    public FixedClock Clock { get; } = new(Start);
    public GameContext Context { get; }
    public Log Log { get; }
    public MemoryLogSink Sink { get; }
    public List<string> Messages { get; } = new();
    public List<string> Texts { get; } = new();
    /// <summary>How boxes with Cancel are answered.</summary>
    public bool Answer { get; set; } = true;

    public string FilePath => Path.Combine(Folder, PreferenceSettings.DefaultFileName);
    public TopDownEncyclopedia Catalogue => TopDownEncyclopedia.Instance(Context);

    /// <summary>A manager over the folder, as a new start of the game would make it (loaded), and made the context's.</summary>
    public DataManager Open()
    {
        var store = new VerifiedPreferenceStore(new PreferenceStore(FilePath, Log), new PreferenceSettings());
        var data = new DataManager(Context, store);
        data.Install();
        data.Load();
        return data;
    }

    public string StoredJson() => new PreferenceStore(FilePath, Log, new PreferenceStoreOptions { ReadOnly = true }).GetString(DataManagerSettings.DefaultSaveKey);

    /// <summary>Edits the file as a player with a text editor would.</summary>
    public void EditFile(string find, string replace)
    {
        var text = File.ReadAllText(FilePath);
        Assert.Contains(find, text);
        File.WriteAllText(FilePath, text.Replace(find, replace));
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
