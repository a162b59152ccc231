using FenwoldTools;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>The enemy commander of a battle: the field it plans on, its two blueprints, who builds and what is worth a charge.</summary>
public sealed class EnemyCommanderLayout
{
    /// <summary>The field in three bands across z; the top third is the enemy's side.</summary>
    public AxisAlignedRectangle PlayArea = new();
    public TemplateAsset? SandbagsBlueprint, TimedExplosivesBlueprint;
    public List<SoldierRole?> BuildRoles = new();
    public List<BuildingDefinition?> BuildingTypesToBlowUp = new();

    internal void Validate(ContentReport report, string field)
    {
        report.Check(PlayArea.MaxX > PlayArea.MinX && PlayArea.MaxZ > PlayArea.MinZ, field + ".PlayArea", "the commander needs a field to plan on");
        report.Check(SandbagsBlueprint is not null, field + ".SandbagsBlueprint", "the commander needs a sandbag blueprint");
        report.Check(TimedExplosivesBlueprint is not null, field + ".TimedExplosivesBlueprint", "the commander needs a charge blueprint");
        for (int i = 0; i < BuildRoles.Count; i++) report.Check(BuildRoles[i] is not null, $"{field}.BuildRoles[{i}]", "empty entry");
        for (int i = 0; i < BuildingTypesToBlowUp.Count; i++) report.Check(BuildingTypesToBlowUp[i] is not null, $"{field}.BuildingTypesToBlowUp[{i}]", "empty entry");
    }
}
