using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame.ContactEffects;

/// <summary>Caught soldiers that struggle (move) are hurt now and then, credited to whoever built the obstacle.</summary>
public sealed class ContactDamageEffect : AbstractContactEffect
{
    public bool _damageEvenWhenNotMoving;
    public float _damageChancePerSecond = 0.25f;

    protected override void OnUpdate()
    {
        var r = ContactResolver;
        if (r == null) return;
        foreach (var s in r.SoldiersCaught.ToArray())
        {
            if (s == null) continue;
            bool moving = s.Move != null && s.Move.CurrentSpeed > 0f;
            if (!moving && !_damageEvenWhenNotMoving) continue;
            if (Random.Chance(_damageChancePerSecond * Time.DeltaTime))
                s.Health?.ApplyDamage(1f, r.Building?.Builder, null);
        }
    }
}
