using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Marks the hand used in close combat.</summary>
public sealed class CloseCombatHandBehaviour : Component { }
