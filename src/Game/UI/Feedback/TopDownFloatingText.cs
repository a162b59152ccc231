using System.Numerics;
using FenwoldTools.RpgStats;
using FenwoldTools.UI;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The battle's floating texts by kind of event: damage, morale, experience, stat gains, points spent, levels and
/// crates, each with its own look from the content. Drift directions come from a random source of its own, so
/// showing texts never changes how a seeded battle plays.
/// </summary>
public sealed class TopDownFloatingText : Component
{
    public EventTypeSettings characterDamage = new() { color = new Rgba(1f, 0.35f, 0.3f) };
    public EventTypeSettings characterMoraleChange = new();
    public EventTypeSettings characterXpGain = new();
    public EventTypeSettings characterAttributeIncrease = new() { color = new Rgba(0.5f, 1f, 0.5f) };
    public EventTypeSettings characterMoraleLoss = new() { color = new Rgba(0.75f, 0.85f, 1f) };
    public EventTypeSettings pointsCost = new();
    public EventTypeSettings gainLevel = new() { color = Rgba.White, timeToLive = 3f, maxRandomSpeed = 0.6f };
    public EventTypeSettings negativeEvent = new() { color = new Rgba(1f, 0.4f, 0.3f) };
    public EventTypeSettings positiveEvent = new() { color = new Rgba(0.55f, 0.95f, 0.45f) };

    // not the world's: the battle's seeded draws stay the same whether anyone looks
    [NotCopied] private readonly System.Random _drift = new(7);

    public static TopDownFloatingText Install(World world, FloatingTextSettings? settings)
    {
        return world.CreateObject("Floating text events").Add<TopDownFloatingText>(t =>
        {
            if (settings is null) return;
            t.characterDamage = settings.characterDamage;
            t.characterMoraleChange = settings.characterMoraleChange;
            t.characterXpGain = settings.characterXpGain;
            t.characterAttributeIncrease = settings.characterAttributeIncrease;
            t.characterMoraleLoss = settings.characterMoraleLoss;
            t.pointsCost = settings.pointsCost;
            t.gainLevel = settings.gainLevel;
            t.negativeEvent = settings.negativeEvent;
            t.positiveEvent = settings.positiveEvent;
        });
    }

    /// <summary>The battle's instance, or null in a world that has none.</summary>
    public static TopDownFloatingText? Instance(World world) => world.Services.TryGet<TopDownFloatingText>(out var t) ? t : null;

    protected override void OnCreate() => World.Services.Install(this);

    protected override void OnDestroy()
    {
        if (World.Services.TryGet<TopDownFloatingText>(out var t) && ReferenceEquals(t, this)) World.Services.Remove(this);
    }

    public FloatingText? HandleHealthChange(Transform source, float change) =>
        AddText(source.Position, TextFormat.Tenth(change), characterDamage, true);

    /// <summary>"+3" for a gain (or none), "-2.5" for a loss.</summary>
    public FloatingText? HandleMoraleChange(Transform source, float change) =>
        AddText(source.Position, TextFormat.SignedTenth(change), characterMoraleLoss, true);

    public FloatingText? HandleGainXp(Transform source, int xp) => AddText(source.Position, XpText(xp), characterXpGain, true);

    // "+1xp" comes with nearly every kill and deed: the small ones are made once
    private static readonly string?[] XpTexts = new string?[64];

    private static string XpText(int xp) => xp >= 0 && xp < XpTexts.Length ? XpTexts[xp] ??= "+" + xp + "xp" : "+" + xp + "xp";

    public FloatingText? HandleGainStatIncrease(Transform source, RpgStat stat, int amount) =>
        AddText(source.Position, "+" + amount + " " + stat.Name, characterAttributeIncrease, true);

    public FloatingText? HandlePointsCost(Vector3 position, int points) => AddText(position, "-" + points + " points", pointsCost, true);

    public FloatingText? HandlePointsCost(Transform source, int points) => HandlePointsCost(source.Position, points);

    public FloatingText? HandleGenericBuyEvent(Vector3 position, string text) => AddText(position, text, pointsCost, true);

    public FloatingText? HandleGainLevel(Transform source, string text) => AddText(source.Position, text, gainLevel, false);

    public FloatingText? HandlePlayerPickedUpCrate(Vector3 position, string text) => AddText(position, text, positiveEvent, true);

    public ScreenText? HandleEnemyPickedUpCrate(Vector3 position, string text) => AddTextScreenSpace(text, negativeEvent);

    /// <summary>
    /// A text at the position plus the kind's offset, drifting in a random direction (never downwards) or
    /// forward, at the kind's speed.
    /// </summary>
    public FloatingText? AddText(Vector3 position, string text, EventTypeSettings settings, bool randomDirection)
    {
        if (!World.Services.TryGet<FloatingTextManager>(out var manager)) return null;
        var drift = (randomDirection ? InsideUnitSphere() : Vector3.UnitZ) * settings.maxRandomSpeed;
        drift.Y = MathF.Abs(drift.Y);
        return manager.AddText(position + settings.offset, text, drift, settings.timeToLive, settings.color);
    }

    public ScreenText? AddTextScreenSpace(string text, EventTypeSettings settings) =>
        World.Services.TryGet<ScreenSpaceTextManager>(out var screen) ? screen.AddText(text, settings.timeToLive, settings.color) : null;

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3((float)_drift.NextDouble() * 2f - 1f, (float)_drift.NextDouble() * 2f - 1f, (float)_drift.NextDouble() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
