/*
 * On start, walks the medal definitions in the content database, clones a template for each under
 * the matching area and hands the definition to the clone's ribbon or medal component, which sets
 * the pictures. The components found are kept in two lists, which also mark the work as done.
 */
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.Medals;

/// <summary>A showcase of every medal the game ships: a ribbon of each under the ribbon area, the full medal under the medal area.</summary>
public sealed class GenerateAllMedalsAtRuntime : Component
{
    public SceneObject? _ribbonTemplate;
    public SceneObject? _medalTemplate;
    public UIElement? _ribbonArea;
    public UIElement? _medalArea;

    [NotCopied] private readonly List<RibbonBehaviour> _ribbons = new();
    [NotCopied] private readonly List<MedalBehaviour> _medals = new();

    public IReadOnlyList<RibbonBehaviour> Ribbons => _ribbons;
    public IReadOnlyList<MedalBehaviour> Medals => _medals;

    protected override void OnStart() => Generate();

    public void Generate()
    {
        // One entry in either list stops a later call, so no medal is shown twice; without a
        // context nothing is made and the lists stay empty, so a later call can still fill them.
        if (_ribbons.Count > 0 || _medals.Count > 0 || World.Context is not { } context) return;
        foreach (var medal in context.Content.All<MedalDefinition>())
        {
            // Ribbons and medals are independent: a missing template or area skips only its own
            // half.
            if (_ribbonTemplate != null && _ribbonArea != null)
            {
                var r = World.Instantiate(_ribbonTemplate, _ribbonArea.Transform);
                r.Name = medal.Name + " ribbon";
                // A clone without the component stays in the scene but is not listed.
                if (r.GetComponent<RibbonBehaviour>() is { } ribbon) { ribbon.Display(medal); _ribbons.Add(ribbon); }
            }
            if (_medalTemplate != null && _medalArea != null)
            {
                var m = World.Instantiate(_medalTemplate, _medalArea.Transform);
                m.Name = medal.Name;
                if (m.GetComponent<MedalBehaviour>() is { } picture) { picture.DisplayMedal(medal); _medals.Add(picture); }
            }
        }
    }
}
