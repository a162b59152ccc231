using Trenchline.Engine;

namespace FenwoldTools.RpgStats;

/// <summary>A panel that shows a character: told whenever the sheet shows a new or changed character.</summary>
public abstract class CharacterSheetDisplay : Component
{
    public abstract void HandleCharacterUpdate(ICharacterDataBehaviour characterData);
}
