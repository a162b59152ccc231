using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Animation;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Marks the hand used in close combat.</summary>
public sealed class CloseCombatHandBehaviour : Component { }
