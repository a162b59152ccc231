using System.Numerics;
using FenwoldTools.RpgStats;
using FenwoldTools.UI;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The texts rising over a soldier (damage, morale, experience, levels and stat bonuses) through the battle's
/// floating texts, and what he shouts when he levels up, falls or gets pinned.
/// </summary>
public sealed class UICharacterFloatingText : Component
{
    public const string LevelUpShout = "HAHA!", DeathShout = "Aaarrrghhh...", PinnedShout = "Make it stop!";

    // a world without the battle's event texts (a small test world) still shows them, in the old plain look
    private FloatingText Plain(string text, Rgba colour, float lifetime) =>
        FloatingTextManager.Instance(World).Add(text, Transform.Position + new Vector3(0f, 2f, 0f), Vector3.UnitY, lifetime, colour);

    private TopDownFloatingText? Events => TopDownFloatingText.Instance(World);

    public FloatingText? HandleTakeDamage(float amount) => Events?.HandleHealthChange(Transform, amount);

    /// <summary>Told by the morale component of every change made to it from outside (rallies, near misses).</summary>
    public FloatingText? HandleChangeMorale(float amount) => Events?.HandleMoraleChange(Transform, amount);

    public FloatingText? HandleGainXp(int amount) =>
        Events is { } e ? e.HandleGainXp(Transform, amount) : Plain("+" + amount + "xp", Rgba.Yellow, 2f);

    /// <summary>The level-up notice ("Level 3\nCorporal") with a shout over the soldier.</summary>
    public FloatingText? HandleGainLevel(string text)
    {
        Shout(LevelUpShout, FenwoldTools.UI.SpeechbubbleType.SERIOUS);
        return Events is { } e ? e.HandleGainLevel(Transform, text) : Plain(text, Rgba.White, 3f);
    }

    public FloatingText? HandleGainStatBonus(RpgStat stat, int amount) =>
        Events is { } e ? e.HandleGainStatIncrease(Transform, stat, amount) : Plain("+" + amount + " " + stat.Name, new Rgba(0.5f, 1f, 0.5f), 2f);

    public void HandleDeath() => Shout(DeathShout, FenwoldTools.UI.SpeechbubbleType.ANGRY);

    public void HandleGotPinned() => Shout(PinnedShout, FenwoldTools.UI.SpeechbubbleType.ANGRY);

    // only where someone looks: a headless battle's bubbles would be made and timed for nobody
    private void Shout(string text, FenwoldTools.UI.SpeechbubbleType type)
    {
        if (FeedbackDisplays.AreShown(World) && World.Services.TryGet<SpeechBubbleManager>(out var bubbles)) bubbles.AddSpeechBubble(SceneObject, text, type);
    }
}
