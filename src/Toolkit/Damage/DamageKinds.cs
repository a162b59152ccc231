using Trenchline.Engine.Content;

namespace FenwoldTools.Damage;

/// <summary>A kind of damage (bullet, burning, hand to hand, explosion); only its identity matters.</summary>
public sealed class DamageType : ContentAsset { }

/// <summary>How an armour treats one kind of damage: a flat amount off first, then a share of the rest.</summary>
public sealed class DamageAbsorbtion
{
    public DamageType? DamageType;
    /// <summary>Amount deducted from any damage.</summary>
    public float AbsoluteAbsorbtionAmount;
    /// <summary>The ratio of damage removed.</summary>
    public float AbsorbtionRatio;
}

/// <summary>Armour: per damage kind, what it absorbs.</summary>
public sealed class ArmorType : ContentAsset
{
    public DamageAbsorbtion[] _absorbtion = Array.Empty<DamageAbsorbtion>();

    public IReadOnlyList<DamageAbsorbtion> Absorbtions => _absorbtion;

    public override void Validate(ContentReport report)
    {
        var kinds = new HashSet<DamageType>();
        for (int i = 0; i < _absorbtion.Length; i++)
        {
            var a = _absorbtion[i];
            string f = $"_absorbtion[{i}]";
            if (!report.Check(a.DamageType is not null, f + ".DamageType", "every entry needs a damage type")) continue;
            report.Check(kinds.Add(a.DamageType!), f + ".DamageType", $"\"{a.DamageType!.Name}\" has two entries");
            report.Check(a.AbsoluteAbsorbtionAmount >= 0, f + ".AbsoluteAbsorbtionAmount", "must be at least 0");
            report.Check(a.AbsorbtionRatio is >= 0 and <= 1, f + ".AbsorbtionRatio", "must be between 0 and 1");
        }
    }
}
