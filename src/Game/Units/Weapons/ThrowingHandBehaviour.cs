using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Marks the hand a grenade leaves from.</summary>
public sealed class ThrowingHandBehaviour : Component { }
