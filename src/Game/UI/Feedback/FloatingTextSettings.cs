using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The battle's floating texts, one look per kind of event (kind "floatingTexts").</summary>
public sealed class FloatingTextSettings : ContentAsset
{
    public const string DefaultName = "Floating texts";

    public EventTypeSettings characterDamage = new();
    public EventTypeSettings characterMoraleChange = new();
    public EventTypeSettings characterXpGain = new();
    public EventTypeSettings characterAttributeIncrease = new();
    public EventTypeSettings characterMoraleLoss = new();
    public EventTypeSettings pointsCost = new();
    public EventTypeSettings gainLevel = new();
    /// <summary>An event that is negative for the player, like when the enemy picks up a crate.</summary>
    public EventTypeSettings negativeEvent = new();
    /// <summary>An event that is positive for the player, like picking up a crate.</summary>
    public EventTypeSettings positiveEvent = new();
}
