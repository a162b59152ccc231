using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The pages of the first-battle tutorial, in order: a title, a text and, if wanted, an icon of the game.</summary>
public sealed class TutorialDefinition : ContentAsset
{
    public sealed class Page
    {
        public string Title = "";
        public string Text = "";
        /// <summary>An icon of the game shown beside the text; may be empty.</summary>
        public string Icon = "";
    }

    public List<Page> Pages = new();

    public override void Validate(ContentReport report)
    {
        if (!report.Check(Pages.Count > 0, nameof(Pages), "a tutorial needs at least one page")) return;
        for (int i = 0; i < Pages.Count; i++)
        {
            var p = Pages[i];
            string f = $"{nameof(Pages)}[{i}]";
            if (!report.Check(p is not null, f, "empty entry")) continue;
            report.Check(p!.Title.Length > 0, f + ".Title", "every page needs a title");
            report.Check(p.Text.Length > 0, f + ".Text", "every page needs a text");
            if (p.Icon.Length > 0) report.Check(KnownAssets.IsIcon(p.Icon) || UI.SpeedIcons.Has(p.Icon), f + ".Icon", $"no icon called \"{p.Icon}\"");
        }
    }
}
