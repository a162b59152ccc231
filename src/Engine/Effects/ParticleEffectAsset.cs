/*
 * Lets content files define particle settings by name and checks their ranges. Register adds the
 * asset kind plus a lookup that turns a name into that asset's own Settings instance, or null when
 * the name is unknown.
 */
using Trenchline.Engine.Content;

namespace Trenchline.Engine.Effects;

/// <summary>A particle effect described in content (kind "particleEffect"); templates and definitions name it.</summary>
public sealed class ParticleEffectAsset : ContentAsset
{
    public const string KindName = "particleEffect";

    public ParticleSettings Settings = new();

    public override void Validate(ContentReport report)
    {
        // The with expression builds a new record, and EffectPool keys its pools by reference, so
        // a Settings reference taken before this call would get a separate pool.
        Settings = Settings with { Name = Name };
        report.Check(Settings.LifetimeMin >= 0 && Settings.LifetimeMax >= Settings.LifetimeMin, "Settings.LifetimeMax", "lifetimes run from LifetimeMin up to LifetimeMax, 0 or more");
        report.Check(Settings.SpeedMax >= Settings.SpeedMin, "Settings.SpeedMax", "must not be below SpeedMin");
        report.Check(Settings.Burst >= 0 && Settings.Rate >= 0, "Settings.Rate", "burst and rate cannot be negative");
        // Emit takes its capacity from this; at 0 it would write to slot 0 of an empty array.
        report.Check(Settings.MaxParticles is > 0 and <= 4096, "Settings.MaxParticles", "must be from 1 to 4096");
    }

    /// <summary>Lets templates name particle effects in fields of type <see cref="ParticleSettings"/>.</summary>
    public static ContentLoader Register(ContentLoader loader) =>
        loader.AddKind<ParticleEffectAsset>(KindName)
            .AddNamedValue<ParticleSettings>("particle effect",
                (db, name) => db.Get<ParticleEffectAsset>(name) is not null,
                (_, db, name) => db.Get<ParticleEffectAsset>(name)?.Settings);
}
