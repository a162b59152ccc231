using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame.ContactEffects;

/// <summary>Caught soldiers move slower: the speed is multiplied on capture and divided again on release.</summary>
public sealed class ContactSlowDownEffect : AbstractContactEffect
{
    public float _slowDownEffect = 0.25f;

    protected override void OnStart()
    {
        var r = ContactResolver;
        if (r == null) return;
        r.OnCaughtSoldier.Add(s => { if (s.Move != null) s.Move.SpeedModifier *= _slowDownEffect; });
        r.OnReleasedSoldier.Add(s => { if (s.Move != null && _slowDownEffect != 0f) s.Move.SpeedModifier /= _slowDownEffect; });
    }
}
