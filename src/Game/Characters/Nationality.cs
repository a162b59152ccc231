using FenwoldTools;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A nation: the kit's gender, with a colour theme and the surnames of its soldiers.</summary>
public sealed class Nationality : Gender
{
    public Rgba colorTheme = new(0, 0, 1, 1);
    public NameList? SurNames;

    public override void Validate(ContentReport report) =>
        report.Check(SurNames is not null, nameof(SurNames), "a nation needs a surname list for its soldiers");
}

public sealed class NationalityStartingWeapon
{
    public Nationality? nationality;
    public WeaponDefinition? weapon;
}
