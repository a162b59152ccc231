using System.Numerics;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Something a shot can stop in on its way to a target standing behind it (sandbags, a trench's edge, a wall).
/// Found by the fire ability on the collider a line of fire crosses, or on one of that collider's parents.
/// </summary>
public interface ICover
{
    /// <summary>The object the cover lies on; a shot stopped by the cover is sent there.</summary>
    SceneObject SceneObject { get; }

    /// <summary>
    /// How much of a target at <paramref name="targetPosition"/> the cover shields (0 to 1) for a line of fire
    /// that crosses the cover at <paramref name="hitPoint"/>.
    /// </summary>
    float GetCoverAmount(Vector3 targetPosition, Vector3 hitPoint);
}
