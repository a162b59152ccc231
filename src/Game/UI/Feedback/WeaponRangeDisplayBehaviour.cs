using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Effects;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Rings on the ground around a unit at the reach of his main, secondary and throwing weapons, each with a
/// label lying at its edge: the weapon's name, then its range in metres. A ring changes only when a weapon is
/// shown again (equipping, vehicle set-up).
/// </summary>
public sealed class WeaponRangeDisplayBehaviour : Component, IWeaponRangeDisplay
{
    public float _radius = 5f;
    public int _numSegments = 12;
    public LineEffect? _mainWeapon, _secondaryWeapon, _throwingWeapon;
    public UICanvas? _txtMainRange, _txtSecondaryRange, _txtThrowingRange;

    [NotCopied] public WeaponDefinition? _mainDefinition, _secondaryDefinition, _throwingDefinition;

    /// <summary>Main and secondary labels lie along world right; the throwing one 20° round towards world forward.</summary>
    public static readonly Vector3 ThrowingLabelDirection = new(MathF.Cos(20f * MathX.Deg2Rad), 0f, MathF.Sin(20f * MathX.Deg2Rad));

    public void DisplayMainRange(WeaponDefinition weapon) { _mainDefinition = weapon; DisplayRange(weapon, _mainWeapon, _txtMainRange); }
    public void DisplaySecondaryRange(WeaponDefinition weapon) { _secondaryDefinition = weapon; DisplayRange(weapon, _secondaryWeapon, _txtSecondaryRange); }
    public void DisplayThrowingRange(WeaponDefinition weapon) { _throwingDefinition = weapon; DisplayRange(weapon, _throwingWeapon, _txtThrowingRange); }

    /// <summary>The label's two lines for a weapon.</summary>
    public static string LabelText(WeaponDefinition weapon) => weapon.Name + "\n" + TextFormat.Number(weapon.MaxRange) + " m";

    private void DisplayRange(WeaponDefinition? weapon, LineEffect? ring, UICanvas? label)
    {
        if (ring is null) return;
        if (weapon is null)
        {
            ring.SceneObject.SetActive(false);
            label?.SceneObject.SetActive(false);
            return;
        }
        ring.SceneObject.SetActive(true);
        ring.WorldSpace = false;
        ring.Closed = false;
        ring.Points.Clear();
        int n = Math.Max(3, _numSegments);
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            ring.Points.Add(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * weapon.MaxRange);
        }
        ring.Points.Add(ring.Points[0]);
        if (label is null) return;
        label.SceneObject.SetActive(true);
        if (label.GetComponentInChildren<UIText>(true) is { } text) text.Text = LabelText(weapon);
        PlaceLabels();
    }

    protected override void OnEnable() => PlaceLabels();

    protected override void OnLateUpdate() => PlaceLabels();

    private void PlaceLabels()
    {
        Place(_txtMainRange, _mainDefinition, Vector3.UnitX);
        Place(_txtSecondaryRange, _secondaryDefinition, Vector3.UnitX);
        Place(_txtThrowingRange, _throwingDefinition, ThrowingLabelDirection);
    }

    private void Place(UICanvas? label, WeaponDefinition? weapon, Vector3 direction)
    {
        if (label is null || weapon is null) return;
        label.Target = null;
        label.WorldOffset = Vector3.Zero;
        label.Transform.Position = Transform.Position + direction * weapon.MaxRange;
    }
}
