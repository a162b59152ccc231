using Trenchline.Engine.Content;

namespace FenwoldTools.RpgStats.Items;

public enum AnimationType
{
    Shoot = 0,
    Throw = 1,
    Stab = 2,
}

/// <summary>What an item lets its carrier do: the skill used and how it is animated.</summary>
public sealed class ItemAbility
{
    public SkillDefinition? skill;
    public AnimationType animationType;
}

/// <summary>An item a character can carry.</summary>
public class ItemDefinition : ContentAsset
{
    public List<ItemAbility> abilities = new();
    /// <summary>Name of the item's model; when set, a copy goes on the carrier's backpack mount.</summary>
    public string template = "";
}
