using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame.ContactEffects;

/// <summary>Caught soldiers that struggle (move) are hurt now and then, credited to whoever built the obstacle.</summary>
public sealed class ContactDamageEffect : AbstractContactEffect
{
    public bool _damageEvenWhenNotMoving;
    public float _damageChancePerSecond = 0.25f;

    // the caught as they were at the frame's start (a hurt one may die and leave the set): one list, kept
    [NotCopied] private readonly List<TopDownSoldierActor> _caught = new();

    protected override void OnUpdate()
    {
        var r = ContactResolver;
        if (r == null || r.SoldiersCaught.Count == 0) return;
        _caught.Clear();
        _caught.AddRange(r.SoldiersCaught);
        foreach (var s in _caught)
        {
            if (s == null) continue;
            bool moving = s.Move != null && s.Move.CurrentSpeed > 0f;
            if (!moving && !_damageEvenWhenNotMoving) continue;
            if (Random.Chance(_damageChancePerSecond * Time.DeltaTime))
                s.Health?.ApplyDamage(1f, r.Building?.Builder, null);
        }
        _caught.Clear(); // keeps no soldier alive
    }
}
