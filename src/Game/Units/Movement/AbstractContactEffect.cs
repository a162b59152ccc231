using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame.ContactEffects;

/// <summary>An effect an obstacle has on the soldiers caught in it.</summary>
public abstract class AbstractContactEffect : Component
{
    [NotCopied] private ContactWithActorBehaviour? __contactResolver;
    [NotCopied] private bool _noContactResolver;

    public ContactWithActorBehaviour? ContactResolver => Sibling(ref __contactResolver, ref _noContactResolver);
}
