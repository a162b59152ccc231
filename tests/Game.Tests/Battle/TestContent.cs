using System.Runtime.CompilerServices;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Content;

namespace Trenchline.Game.Tests.Battle;

/// <summary>The real content of the checkout, loaded once, and small contexts for tests.</summary>
public static class TestContent
{
    private static readonly Lazy<ContentResult> Real = new(() => GameContent.Load(ContentFolder()));

    // synthesised once for the whole test run: the clips never change
    private static readonly Lazy<SoundBank> Sounds = new(() => new SoundBank(GameSounds.CreateAll()));

    public static ContentResult Load() => Real.Value;

    /// <summary>The repository's content/ folder, found upwards from this source file.</summary>
    public static string ContentFolder([CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, "encyclopedia.json"))) return c;
        }
        return GameContent.FindFolder("content");
    }

    /// <summary>The content's files as (name, text), for tests that change one and load again.</summary>
    public static List<(string File, string Json)> Sources()
    {
        var root = ContentFolder();
        return Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
            .OrderBy(p => p, StringComparer.Ordinal)
            .Select(p => (Path.GetRelativePath(root, p).Replace('\\', '/'), File.ReadAllText(p)))
            .ToList();
    }

    /// <summary>Loads the real content with one text replacement in one file (which must match).</summary>
    public static ContentResult LoadChanged(string file, string find, string replace)
    {
        var sources = Sources();
        int i = sources.FindIndex(s => s.File == file);
        Assert.True(i >= 0, $"no content file {file}");
        Assert.Contains(find, sources[i].Json);
        sources[i] = (file, sources[i].Json.Replace(find, replace));
        return GameContent.CreateLoader().Load(sources);
    }

    public static (GameContext Context, MemoryLogSink Log) Context(ContentDatabase? db = null)
    {
        var (log, sink) = Log.InMemory();
        var context = new GameContext(log, db ?? new ContentDatabase(), Path.GetTempPath());
        InstallShared(context);
        return (context, sink);
    }

    /// <summary>What the program start installs: the content's catalogue (when it has one), the sounds and the controls.</summary>
    public static void InstallShared(GameContext context)
    {
        TopDownEncyclopedia.Install(context);
        context.Services.Install(Sounds.Value);
        context.Services.Install(new AppControl());
        DataManager.InstallInMemory(context);
    }

    /// <summary>The real catalogue, freshly loaded (setting up binds it to its context's log), in a fresh context.</summary>
    public static (TopDownEncyclopedia Catalogue, MemoryLogSink Log) Catalogue()
    {
        var (catalogue, sink, _) = CatalogueWithContent();
        return (catalogue, sink);
    }

    public static (TopDownEncyclopedia Catalogue, MemoryLogSink Log, ContentDatabase Content) CatalogueWithContent()
    {
        var result = GameContent.Load(ContentFolder());
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        var (context, sink) = Context(result.Database);
        return (TopDownEncyclopedia.Instance(context), sink, result.Database);
    }
}
