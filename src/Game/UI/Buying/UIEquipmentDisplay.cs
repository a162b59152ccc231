/*
 * Looks up the soldier's weapon mounts on each update and hands one icon per slot to Show, where a
 * gap anywhere along the way (no mounts, no weapon, no definition) arrives as null.
 */
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The icons of a soldier's weapons by slot; an empty slot shows its empty mark, close combat his fists.</summary>
public sealed class UIEquipmentDisplay : CharacterSheetDisplay
{
    public UIImage? MainWeaponIcon, GrenadeWeaponIcon, SecondaryWeaponIcon, CqbWeaponIcon;
    public string EmptySlotSprite = "";
    public string UnusableSlotSprite = "";

    public override void HandleCharacterUpdate(ICharacterDataBehaviour characterData)
    {
        if (characterData is not Component sheet) return;
        var mounts = sheet.GetComponent<SoldierWeaponMountManager>();
        Show(MainWeaponIcon, mounts?.MainWeapon?.Definition?.Icon);
        Show(GrenadeWeaponIcon, mounts?.GrenadeWeapon?.Definition?.Icon);
        Show(SecondaryWeaponIcon, mounts?.SecondaryWeapon?.Definition?.Icon);
        // Only a null icon falls through to the default close-combat weapon; an icon that is an
        // empty string stops here and ends as the empty mark.
        Show(CqbWeaponIcon, mounts?.CqbWeapon?.Definition?.Icon ?? mounts?.DefaultCqbWeapon?.Icon);
    }

    private void Show(UIImage? image, string? icon)
    {
        if (image == null) return;
        image.Icon = string.IsNullOrEmpty(icon) ? EmptySlotSprite : icon;
    }
}
