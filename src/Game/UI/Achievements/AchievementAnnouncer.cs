using FenwoldTools.Achievements;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// Shows the saved progress's awards in the world's achievement popup, one after another when several come
/// at once (each for its full time), and gives the popup the player's nation for reward texts.
/// </summary>
public sealed class AchievementAnnouncer : Component
{
    [NotCopied] private readonly Queue<AchievementInstance> _waiting = new();
    [NotCopied] private DataManager? _data;
    [NotCopied] private Action<AchievementInstance>? _handler;

    /// <summary>Awards not shown yet.</summary>
    public int Waiting => _waiting.Count;

    protected override void OnCreate()
    {
        if (World.Context is not { } c || !c.Services.TryGet<DataManager>(out var data)) return;
        _data = data;
        _handler = Announce;
        data.OnAchievementAwarded.Add(_handler);
    }

    protected override void OnDestroy()
    {
        if (_data is not null && _handler is not null) _data.OnAchievementAwarded.Remove(_handler);
    }

    private void Announce(AchievementInstance instance)
    {
        _waiting.Enqueue(instance);
        ShowNext();
    }

    protected override void OnUpdate() => ShowNext();

    private void ShowNext()
    {
        if (_waiting.Count == 0 || UiDisplayAchievement.Instance(World) is not { } popup || popup.IsShown) return;
        popup.EffectText ??= EffectText;
        popup.HandleAchievementAwarded(_waiting.Dequeue());
    }

    /// <summary>An effect's words, a role's name in the player's nation.</summary>
    public string EffectText(AbstractAchievementEffect effect) =>
        effect is PermanentBonusCharacterEffect extra && _data is { } d ? extra.Describe(d.PlayerNationality(d.Catalogue)) : effect.ToString();
}
