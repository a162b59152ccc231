using System.Numerics;
using FenwoldTools.RpgStats;
using FenwoldTools.UI;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The texts rising over a soldier: experience gained, levels and stat bonuses.</summary>
public sealed class UICharacterFloatingText : Component
{
    public Vector3 Offset = new(0f, 2f, 0f);
    public float Lifetime = 2f;
    public Rgba XpColour = Rgba.Yellow;
    public Rgba LevelColour = Rgba.White;
    public Rgba StatColour = new(0.5f, 1f, 0.5f);

    private FloatingText Show(string text, Rgba colour, float lifetime) =>
        FloatingTextManager.Instance(World).Add(text, Transform.Position + Offset, Vector3.UnitY, lifetime, colour);

    public FloatingText HandleGainXp(int amount) => Show("+" + amount + "xp", XpColour, Lifetime);

    /// <summary>The level-up notice ("Level 3\nCorporal"), a little longer than the others.</summary>
    public FloatingText HandleGainLevel(string text) => Show(text, LevelColour, Lifetime * 1.5f);

    public FloatingText HandleGainStatBonus(RpgStat stat, int amount) => Show("+" + amount + " " + stat.Name, StatColour, Lifetime);
}
