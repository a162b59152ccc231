/*
 * Fills three labels with the player's free items, one line per item, sorted by looking up each
 * item's identifier in the catalogue. Display runs at start and rebuilds the whole text on each
 * call, so calling it again replaces the old lists.
 */
using System.Text;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The free items the player owns, listed as soldiers, weapons and constructions.</summary>
public sealed class UIArmoryContentsDisplay : Component
{
    public UIText? _soldiersText;
    public UIText? _weaponsText;
    public UIText? _constructionsText;

    protected override void OnStart() => Display();

    public void Display()
    {
        var context = World.Context;
        // Without a context or player data the labels keep their present text.
        if (context is null || !context.Services.TryGet<DataManager>(out var data)) return;
        // The catalogue may be null here; then no item matches below and all three labels are
        // emptied.
        TopDownEncyclopedia.TryGet(context, out var catalogue);
        var nation = data.PlayerNationality(catalogue);
        var soldiers = new StringBuilder();
        var weapons = new StringBuilder();
        var constructions = new StringBuilder();
        foreach (var (item, count) in data.Freebies)
        {
            if (count <= 0) continue;
            string line = count + " " + item.GetNationSpecificDisplayName(nation) + "\n";
            string id = item.SerializableIdentifier;
            // The three tests are independent: an identifier found in none of them is left out,
            // and one found in two is listed twice.
            if (catalogue?.GetRole(id) is not null) soldiers.Append(line);
            if (catalogue is not null && catalogue.WeaponsDict.ContainsKey(id)) weapons.Append(line);
            if (catalogue is not null && catalogue.BuildingsDict.ContainsKey(id)) constructions.Append(line);
        }
        if (_soldiersText != null) _soldiersText.Text = soldiers.ToString();
        if (_weaponsText != null) _weaponsText.Text = weapons.ToString();
        if (_constructionsText != null) _constructionsText.Text = constructions.ToString();
    }
}
