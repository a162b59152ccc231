using System.Numerics;
using FenwoldTools.Damage;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A piece of a building on a child object of its own (a wall of the machine gun nest): shots and blasts that
/// reach the piece reach the building it belongs to.
/// </summary>
public sealed class BuildingPart : Component, IDamageable, IExplodable
{
    [NotCopied] private BuildingBehaviour? _building;

    public BuildingBehaviour? Building => _building != null && !_building.IsDestroyed ? _building : _building = SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<BuildingBehaviour>();

    public bool ApplyDamage(float damage, Vector3 position, Vector3 incomingDirection, SceneObject? assailant, DamageType? damageType) =>
        Building?.ApplyDamage(damage, position, incomingDirection, assailant, damageType) ?? false;

    public void ApplyExplosionDamage(float damage, DamageType? damageType) => Building?.ApplyExplosionDamage(damage, damageType);
}
