using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A link the player can follow (a hyperlink of a text); raises the address when followed.</summary>
public interface IUrlLink
{
    Callbacks<string> OnLinkFollowed { get; }
}

/// <summary>Reports every link below it that the player follows, inactive ones included, to the screen's analytics.</summary>
public sealed class HookUrlLinksToAnalytics : Component
{
    [NotCopied] private readonly List<IUrlLink> _links = new();

    public IReadOnlyList<IUrlLink> Links => _links;

    protected override void OnStart()
    {
        _links.Clear();
        Collect(Transform);
        foreach (var link in _links) link.OnLinkFollowed.Add(Followed);
    }

    private void Collect(Transform t)
    {
        foreach (var c in t.SceneObject.Components)
            if (c is IUrlLink link) _links.Add(link);
        foreach (var child in t.Children) Collect(child);
    }

    private void Followed(string url) => AnalyticsManager.Instance(World)?.HandleFollowedUrl(url);
}
