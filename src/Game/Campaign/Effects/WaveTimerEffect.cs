/*
 * Carries extra seconds between waves; PlayerDataInterpreter sums them over the awarded
 * achievements and adds the total to the battle driver once.
 */
using FenwoldTools.Achievements;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>More time between waves in every later battle.</summary>
public sealed class WaveTimerEffect : AbstractAchievementEffect
{
    public float _waveTimerBonus = 1f;

    public float WaveTimerBonus => _waveTimerBonus;

    public override string ToString() => TextFormat.Number(_waveTimerBonus) + "s longer time between each wave";
}
