using FenwoldTools.Damage;
using FenwoldTools.RpgStats;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A soldier's health: its maximum follows a secondary attribute of the character.</summary>
public sealed class RpgHealthBehaviour : TakeDamageBehaviour, ISecondaryAttributeListener
{
    public SecondaryAttribute? maxHealthAttribute;

    public void HandleUpdate(IReadOnlyDictionary<SecondaryAttribute, float> updatedValues)
    {
        if (maxHealthAttribute is not null && updatedValues.TryGetValue(maxHealthAttribute, out float v)) MaxHealth = v;
    }
}
