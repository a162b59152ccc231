using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>A plot of the graveyard: where its centre stands and how far graves reach from it.</summary>
public sealed class GraveyardPlot
{
    public Vector3 Centre;
    [ContentRange(0.5, 100)] public float Radius = 5f;
}

/// <summary>The graveyard (kind "graveyard"): its ground, plots, trees and wall, the tombstone and the camera.</summary>
public sealed class GraveyardLayout : ContentAsset
{
    public TemplateAsset? TombstoneTemplate;
    public TemplateAsset? TreeTemplate;
    public Vector2 GroundSize = new(60, 60);
    public Rgba GroundColour = new(0.36f, 0.42f, 0.24f);
    public Rgba PlotColour = new(0.3f, 0.24f, 0.16f, 0.9f);
    public Rgba WallColour = new(0.55f, 0.53f, 0.48f);
    public Vector3 SunDirection = new(-0.4f, -1f, 0.5f);
    public Vector3 CameraTarget;
    [ContentRange(1, 500)] public float CameraDistance = 28f;
    [ContentRange(10, 89)] public float CameraPitch = 52f;
    public List<GraveyardPlot> Plots = new();
    public List<Vector3> Trees = new();
    /// <summary>The low wall round the graveyard, as a rectangle (x, z half sizes); zero: none.</summary>
    public Vector2 WallHalfSize;

    public override void Validate(ContentReport report)
    {
        report.Check(TombstoneTemplate is not null, nameof(TombstoneTemplate), "the graveyard needs a tombstone template");
        report.Check(Plots.Count > 0, nameof(Plots), "the graveyard needs at least one plot");
        report.Check(GroundSize.X > 0 && GroundSize.Y > 0, nameof(GroundSize), "must be positive");
    }
}
