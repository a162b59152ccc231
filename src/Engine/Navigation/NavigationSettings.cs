namespace Trenchline.Engine.Navigation;

/// <summary>How a walkable grid is cut.</summary>
public sealed class NavigationSettings
{
    /// <summary>Side of one square cell in metres.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Obstacles are widened by this much, so a path keeps an agent's body clear of them.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Ground steeper than this (degrees) is not walkable.</summary>
    public float MaxSlope { get; init; } = 40f;
}
