using System.Numerics;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A piece of a building on a child object of its own (a wall of the machine gun nest, the contact zone of a
/// sandbag wall, the buried charge of a mine): shots, blasts and contacts that reach the piece reach the
/// building it belongs to.
/// </summary>
public sealed class BuildingPart : Component, IDamageable, IExplodable, ITriggerListener
{
    [NotCopied] private BuildingBehaviour? _building;

    public BuildingBehaviour? Building => _building != null && !_building.IsDestroyed ? _building : _building = SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<BuildingBehaviour>();

    public bool ApplyDamage(float damage, Vector3 position, Vector3 incomingDirection, SceneObject? assailant, DamageType? damageType) =>
        Building?.ApplyDamage(damage, position, incomingDirection, assailant, damageType) ?? false;

    public void ApplyExplosionDamage(float damage, DamageType? damageType) => Building?.ApplyExplosionDamage(damage, damageType);

    public void OnTriggerEnter(Collider other) => Building?.OnTriggerEnter(other);
    public void OnTriggerStay(Collider other) => Building?.OnTriggerStay(other);
    public void OnTriggerExit(Collider other) => Building?.OnTriggerExit(other);
}
