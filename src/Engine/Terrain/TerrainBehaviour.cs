namespace Trenchline.Engine.Terrain;

/// <summary>
/// The terrain of a scene: its height grid plus how the window colours it. One per world; it is the
/// world's shared terrain (installed in <c>world.Services</c>) while enabled. Add a
/// <see cref="Physics.TerrainCollider"/> beside it for ray casts and a navigation grid built from
/// <see cref="Data"/> for paths; both follow edits of the grid.
/// </summary>
public sealed class TerrainBehaviour : Component
{
    [NotCopied] private TerrainData? _data;

    public TerrainData Data
    {
        get => _data ?? throw new InvalidOperationException($"the terrain on {Name} has no height grid");
        set => _data = value;
    }

    public bool HasData => _data is not null;

    /// <summary>Colour of the lowest and the highest ground; steep ground blends towards <see cref="SlopeColour"/>.</summary>
    public Rgba LowColour = new(0.36f, 0.31f, 0.2f);
    public Rgba HighColour = new(0.45f, 0.5f, 0.28f);
    public Rgba SlopeColour = new(0.42f, 0.36f, 0.27f);

    /// <summary>Slope in degrees from which the ground is drawn fully in the slope colour.</summary>
    public float SteepSlope = 35f;

    protected override void OnEnable() => World.Services.Install(this);

    protected override void OnDisable() => World.Services.Remove(this);
}
