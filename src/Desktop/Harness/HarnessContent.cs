using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine.BehaviourTrees;
using Trenchline.Engine.Content;

namespace Trenchline.Desktop.Harness;

/// <summary>
/// The data of the engine's demonstration field (its settings and the scout's behaviour tree), kept apart
/// from the game's content: it names classes of this program, which the game's content may not.
/// </summary>
public static class HarnessContent
{
    public static ContentLoader CreateLoader()
    {
        var loader = BehaviourTreeContent.Register(new ContentLoader());
        loader.AddTypes(typeof(HarnessContent).Assembly);
        loader.AddKind<DemoSceneDefinition>("demoScene");
        return loader;
    }

    /// <summary>Loads the harness folder beside the program (or in the source checkout).</summary>
    public static ContentResult Load() => CreateLoader().LoadDirectory(Folder());

    public static string Folder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Harness", "content");
        if (Directory.Exists(beside)) return beside;
        return Path.Combine(Path.GetDirectoryName(GameContent.FindFolder("content"))!, "src", "Desktop", "Harness", "content");
    }
}
