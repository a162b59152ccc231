/*
 * Fills a soldier's labels from his character sheet in one pass, then keeps health and morale live
 * by listening to the change events of his own components. The component listened to is remembered
 * for each of the two, so an update for another soldier moves the listener over instead of adding
 * a second one. Destruction takes both listeners off again.
 */
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A soldier's name, nation, role, kills, rank, experience, and live health and morale.</summary>
public sealed class UICharacterBasicInfoDisplay : CharacterSheetDisplay
{
    public UIText? _txtName, _txtKills, _txtXp, _txtLevel, _txtRace, _txtGender, _txtHealth, _txtMorale;

    [NotCopied] private TakeDamageBehaviour? _oldHealth;
    [NotCopied] private MoraleBehaviour? _oldMorale;

    public override void HandleCharacterUpdate(ICharacterDataBehaviour characterData)
    {
        // Any other kind of character data leaves the labels and the listeners as they were.
        if (characterData is not TopDownCharacterDataBehaviour sheet) return;
        var record = sheet.Record;
        var nation = sheet.Nationality;
        // Without a record the scene object's name stands in, and kills and experience read 0.
        Set(_txtName, record?.characterInstance.Name ?? sheet.SceneObject.Name);
        Set(_txtGender, nation?.Name ?? "");
        Set(_txtRace, sheet.SoldierRole?.GetNationSpecificDisplayName(nation) ?? "");
        Set(_txtKills, (record?.kills ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(_txtLevel, sheet.GetRankName());
        Set(_txtXp, (record?.xp ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));

        var health = sheet.GetComponent<TakeDamageBehaviour>();
        Set(_txtHealth, health?.HealthAsString ?? "");
        // The event reports only later changes, so the current value is written above first.
        // Repeated updates for the same soldier skip this block; a soldier without the component
        // drops the old listener and stores null.
        if (!ReferenceEquals(health, _oldHealth))
        {
            if (_oldHealth is not null) _oldHealth.takeDamageEvents.OnHealthChangeAsString.Remove(ShowHealth);
            health?.takeDamageEvents.OnHealthChangeAsString.Add(ShowHealth);
            _oldHealth = health;
        }
        var morale = sheet.GetComponent<MoraleBehaviour>();
        Set(_txtMorale, morale?.MoraleAsString ?? "");
        if (!ReferenceEquals(morale, _oldMorale))
        {
            if (_oldMorale is not null) _oldMorale.OnMoraleChangeAsString.Remove(ShowMorale);
            morale?.OnMoraleChangeAsString.Add(ShowMorale);
            _oldMorale = morale;
        }
    }

    protected override void OnDestroy()
    {
        if (_oldHealth is not null) _oldHealth.takeDamageEvents.OnHealthChangeAsString.Remove(ShowHealth);
        if (_oldMorale is not null) _oldMorale.OnMoraleChangeAsString.Remove(ShowMorale);
    }

    private void ShowHealth(string text) => Set(_txtHealth, text);
    private void ShowMorale(string text) => Set(_txtMorale, text);

    private static void Set(UIText? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
