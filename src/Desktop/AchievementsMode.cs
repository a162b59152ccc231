using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldDevelopment.TopDownGame.UI;
using FenwoldTools.Achievements;
using FenwoldTools.Medals;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace Trenchline.Desktop;

/// <summary>
/// --achievements: the title screen without a window over the data folder's progress for a few frames; its
/// achievements screen is opened and every achievement printed as "achievement: NAME awarded=yes|no
/// progress=P%", in the screen's order (then any the screen does not list). Nothing is saved.
/// </summary>
public sealed class AchievementsMode : IDesktopMode
{
    private const int Frames = 10;

    public int Priority => 25;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--achievements", FlagValue.None, "open the title without a window (with --data-dir) for a few frames and print every achievement, awarded or not, with its progress"),
    };

    public int? RunHeadless(DesktopRun run)
    {
        if (!run.ContentUsable()) return 1;
        var data = SavedProgress.Install(run);
        using var title = new TitleWithoutWindow(run);
        var world = title.World;
        title.Frames(Frames);

        if (world.FindFirst<UiDisplayAllAchievements>() is not { } screen)
        {
            Console.Error.WriteLine("error: the title has no achievements screen");
            return 1;
        }
        screen.Open();
        world.Step(TitleWithoutWindow.Step);
        foreach (var line in Lines(screen, data)) Console.WriteLine(line);
        return 0;
    }

    /// <summary>The screen's entries as it shows them, then the record's achievements it does not list.</summary>
    public static IEnumerable<string> Lines(UiDisplayAllAchievements screen, DataManager data)
    {
        var shown = new HashSet<AchievementInstance>(ReferenceEqualityComparer.Instance);
        foreach (var entry in screen.Entries)
        {
            if (entry.Achievement is not { } a) continue;
            shown.Add(a);
            bool ribbon = entry.Ribbon is { } r && r.SceneObject.ActiveSelf;
            float meter = entry._progressMeter?.FillAmount ?? a.Progress;
            yield return Line(a.AchievementIdentifier, ribbon, ribbon ? 100 : UiDisplayAchivementIcon.Percent(meter));
        }
        foreach (var a in data.Achievements.Where(a => a is not null && !shown.Contains(a)))
            yield return Line(a.AchievementIdentifier, a.HasBeenAwarded, UiDisplayAchivementIcon.Percent(a.Progress));
    }

    private static string Line(string name, bool awarded, int percent) => $"achievement: {name} awarded={(awarded ? "yes" : "no")} progress={percent}%";
}

/// <summary>
/// --medals [NAME|all]: the title screen opens its achievements screen at once, over any after-battle report
/// still waiting for the player (screenshots, demonstrations); with NAME (an achievement's name or display name)
/// it shows that achievement's window as a click would; with "all", a showcase of every medal and ribbon the
/// game ships.
/// </summary>
public sealed class MedalsScreenMode : IDesktopMode
{
    public const string Flag = "--medals", All = "all";

    public int Priority => 620;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec(Flag, FlagValue.Optional, "on the title screen, open the achievements screen (over any report still open); NAME opens that achievement's window, \"all\" shows every medal", "NAME"),
    };

    // not a mode of its own: it adds to the title screen of whatever opens
    public bool IsSelected(CommandLine flags) => false;

    public void RegisterScenes(SceneHost host, DesktopRun run)
    {
        if (!run.Flags.Has(Flag)) return;
        string? what = run.Flags.Value(Flag);
        // added to the title as built, so --spin and --camp still apply
        host.SceneChanged += (_, world) =>
        {
            if (world.SceneName == TitleScene.SceneName) world.CreateObject("Medals opener").Add<Opener>(o => o.What = what);
        };
    }

    private sealed class Opener : Component
    {
        public string? What;

        protected override void OnUpdate()
        {
            Enabled = false;
            if (World.FindFirst<UiDisplayAllAchievements>() is not { } screen) { Log.Error("the title has no achievements screen"); return; }
            if (string.Equals(What, All, StringComparison.OrdinalIgnoreCase)) { Showcase(World); return; }
            screen.Open();
            if (string.IsNullOrEmpty(What)) return;
            var entry = screen.Entries.FirstOrDefault(e => e.Achievement is { } a &&
                (string.Equals(a.AchievementIdentifier, What, StringComparison.OrdinalIgnoreCase) || string.Equals(a.DisplayName, What, StringComparison.OrdinalIgnoreCase)));
            if (entry is null) Log.Error($"no achievement called \"{What}\" is on the achievements screen");
            else entry.HandleWasClicked();
        }
    }

    /// <summary>Every medal and ribbon of the content, for looking at them side by side.</summary>
    private static void Showcase(World world)
    {
        var canvas = UICanvas.CreateScreen(world, "Medal showcase", 80);
        var modal = canvas.AddChild<UIModal>("Medal showcase");
        var box = modal.AddChild<UIPanel>("Box", p =>
        {
            p.Place(UIAnchor.Centre, Vector2.Zero, new Vector2(1820, 1020));
            p.Colour = new Rgba(0.12f, 0.13f, 0.1f, 0.98f); p.BorderColour = new Rgba(0.7f, 0.64f, 0.42f); p.BorderWidth = 3; p.CornerRadius = 16;
        });
        var ribbons = box.AddChild<UILayoutGroup>("Ribbons", g =>
        {
            g.Place(UIAnchor.Top, new Vector2(0, 24), new Vector2(1760, 240));
            g.Kind = LayoutKind.Grid; g.CellSize = new Vector2(132, 40); g.Spacing = new Vector2(12, 12); g.ChildAlignment = UIAnchor.Top;
        });
        var medals = box.AddChild<UILayoutGroup>("Medals", g =>
        {
            g.Place(UIAnchor.Top, new Vector2(0, 290), new Vector2(1760, 700));
            g.Kind = LayoutKind.Grid; g.CellSize = new Vector2(96, 144); g.Spacing = new Vector2(14, 14); g.ChildAlignment = UIAnchor.Top;
        });
        world.CreateObject("Medal generator").Add<GenerateAllMedalsAtRuntime>(g =>
        {
            g._ribbonTemplate = MedalPictures.RibbonTemplate(world, new Vector2(132, 40));
            g._medalTemplate = MedalPictures.MedalTemplate(world);
            g._ribbonArea = ribbons;
            g._medalArea = medals;
        });
    }
}
