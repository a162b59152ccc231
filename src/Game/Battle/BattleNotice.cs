using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A line of text across the battle screen for a few seconds ("Enemy soldier got past ...").</summary>
public sealed class BattleNotice : Component
{
    public UIText? Label;
    [NotCopied] private double _hideAt = double.NegativeInfinity;

    public string? Shown => Label != null && Label.SceneObject.ActiveSelf ? Label.Text : null;

    /// <summary>The world's installed notice line; fails naming the world when it has none.</summary>
    public static BattleNotice Instance(World world) => world.Services.Get<BattleNotice>();

    protected override void OnCreate() => World.Services.Install(this);
    protected override void OnDestroy() => World.Services.Remove(this);

    protected override void OnStart()
    {
        if (Label != null && Time.Time >= _hideAt) Label.SceneObject.SetActive(false);
    }

    public void Show(string text, float seconds, Rgba colour)
    {
        _hideAt = Time.Time + seconds;
        if (Label == null) { Log.Info(text); return; }
        Label.Text = text;
        Label.Colour = colour;
        Label.SceneObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (Label != null && Label.SceneObject.ActiveSelf && Time.Time >= _hideAt) Label.SceneObject.SetActive(false);
    }
}
