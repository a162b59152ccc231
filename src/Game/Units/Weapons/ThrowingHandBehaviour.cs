using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Animation;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Marks the hand a grenade leaves from.</summary>
public sealed class ThrowingHandBehaviour : Component { }
