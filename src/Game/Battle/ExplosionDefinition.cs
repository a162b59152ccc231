/*
 * Holds the radii, dice, layer names and effect references that describe one explosion, and checks
 * them in Validate. Validate has no early return, so one pass goes through all the checks and
 * hands each result to the report. A newly created asset does not pass as it stands: its damage
 * type, particle effect and hurt layers have to be filled in first.
 */
using System.Numerics;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The explosion of a weapon, a vehicle, a mine, a crate or a shell.</summary>
public sealed class ExplosionDefinition : ContentAsset
{
    public bool DoCauseFireDamage;
    public float DetonationRadius = 3;
    /// <summary>
    /// By default twice the detonation radius; Validate only requires it to be positive and does
    /// not compare the two.
    /// </summary>
    public float SuppressionRadius = 6;
    public float ParticleSystemScale = 9;
    /// <summary>In this distance (from target's center, not the closest point on the collider) max damage is caused.</summary>
    public float MaxDamageDistance = 0.25f;
    public Vector3 ParticlePositionOffset;
    /// <summary>
    /// Zero dice is a valid setting, since Validate refuses only negative counts.
    /// </summary>
    public DiceSet Damage = new(0, DieType.d2, 0);
    public DamageType? DamageType;
    public DiceSet MoraleDamage = new(0, DieType.d2, 0);
    public Trenchline.Engine.Effects.ParticleEffectAsset? ExplosionEffect;
    public string ExplosionBurnMarkDecalTemplate = "";
    public string ExplosionSound = "";
    /// <summary>Names of the layers the explosion can reach.</summary>
    public string[] HurtLayers = Array.Empty<string>();
    /// <summary>Names of the layers that shield from it.</summary>
    public string[] ProtectingLayers = Array.Empty<string>();

    public override void Validate(ContentReport report)
    {
        report.Check(DetonationRadius > 0, nameof(DetonationRadius), "must be positive");
        report.Check(SuppressionRadius > 0, nameof(SuppressionRadius), "must be positive (suppression divides by it)");
        // The upper bound is strict, so there is always some distance between the full-damage zone
        // and the edge. The defaults 0.25 and 3 pass, while 3 and 3 is reported.
        report.Check(MaxDamageDistance >= 0 && MaxDamageDistance < DetonationRadius, nameof(MaxDamageDistance), "must be at least 0 and below the detonation radius");
        report.Check(ParticleSystemScale > 0, nameof(ParticleSystemScale), "must be positive");
        report.Check(Damage.noOfDice >= 0 && MoraleDamage.noOfDice >= 0, nameof(Damage), "the number of dice cannot be negative");
        report.Check(DamageType is not null, nameof(DamageType), "an explosion needs a damage type");
        report.Check(HurtLayers.Length > 0, nameof(HurtLayers), "an explosion that reaches no layer hurts nothing");
        report.Check(ExplosionEffect is not null, nameof(ExplosionEffect), "an explosion needs a particle effect");
        Text.CheckTemplate(report, nameof(ExplosionBurnMarkDecalTemplate), ExplosionBurnMarkDecalTemplate, required: false);
        Text.CheckSound(report, nameof(ExplosionSound), ExplosionSound);
        var layers = GameContent.CreateLayers();
        // A negative index means the name is unknown to the game's layer set. Hurt and protecting
        // names go through the same test, but only the hurt list has to be non-empty, so an
        // explosion that nothing shields from is valid.
        foreach (var l in HurtLayers.Concat(ProtectingLayers))
            report.Check(layers.NameToLayer(l) >= 0, nameof(HurtLayers), $"no layer is called \"{l}\"");
    }
}
