/*
 * Ties a character record to a scene object. Assigning CharacterData, or calling
 * HandleCharacterDataUpdate after changing the record in place, hands race, attributes and skills
 * to the interpreter components found on the object. The object's position travels inside the
 * record as a small JSON text: call PrepareForSave before the record is written out, and Setup
 * once a loaded record has been assigned.
 */
using System.Globalization;
using System.Numerics;
using Trenchline.Engine;

namespace FenwoldTools.RpgStats;

/// <summary>A component carrying a character; it tells the unit's interpreters when the character changed.</summary>
public interface ICharacterDataBehaviour
{
    ICharacterData CharacterData { get; set; }
    Action<ICharacterDataBehaviour>? OnDataUpdate { get; set; }
    SceneObject OwnerObject { get; }
    void HandleCharacterDataUpdate();
    void PrepareForSave();
    void Setup();
}

public interface IRaceInterpreter { void UpdateRace(Race? race); }

public interface IAttributeInterpreter { void UpdateAttributes(AttributeInstance[] attributes); }

public interface ISkillsInterpreter { void UpdateSkills(List<SkillInstance> skills); }

public interface IGamePlayInterpreter { IReadOnlyDictionary<SecondaryAttribute, float> SecondaryAttributeValues { get; } }

/// <summary>Holds a character record on a unit and hands its race, attributes and skills to the unit's interpreters.</summary>
public class CharacterDataBehaviour : Component, ICharacterDataBehaviour
{
    protected ICharacterData characterData = new FenwoldTools.RpgStats.CharacterData { level = 1 };
    private IRaceInterpreter? _raceInterpreter;
    private IAttributeInterpreter? _attributesInterpreter;
    private ISkillsInterpreter? _skillsInterpreter;
    /// <summary>
    /// A flag instead of null tests, because an interpreter may be absent and null is then a valid
    /// result. The lookup runs once, at the first update, so interpreters must be in place by then.
    /// </summary>
    private bool _interpretersFound;
    private Action<ICharacterDataBehaviour>? _onDataUpdate;

    public ICharacterData CharacterData
    {
        get => characterData;
        set
        {
            // The field must change first, since the handler reads the record from it.
            characterData = value;
            HandleCharacterDataUpdate();
        }
    }

    public Action<ICharacterDataBehaviour>? OnDataUpdate { get => _onDataUpdate; set => _onDataUpdate = value; }

    public SceneObject OwnerObject => SceneObject;

    public virtual void HandleCharacterDataUpdate()
    {
        if (!_interpretersFound)
        {
            _raceInterpreter = GetComponent<IRaceInterpreter>();
            _attributesInterpreter = GetComponent<IAttributeInterpreter>();
            _skillsInterpreter = GetComponent<ISkillsInterpreter>();
            _interpretersFound = true;
        }
        var c = characterData.characterInstance;
        // Race is null until it is set or ResolveDefinitions has filled it from the stored name.
        _raceInterpreter?.UpdateRace(c.Race);
        _attributesInterpreter?.UpdateAttributes(c.Attributes);
        _skillsInterpreter?.UpdateSkills(c.Skills);
    }

    /// <summary>Writes the object's world position into the character's data.</summary>
    public virtual void PrepareForSave() => characterData.characterInstance.Data = WritePosition(Transform.Position);

    /// <summary>Moves the object to the position saved in the character's data, when there is one.</summary>
    public virtual void Setup()
    {
        var data = characterData.characterInstance.Data;
        if (!string.IsNullOrEmpty(data) && TryReadPosition(data, out var p)) Transform.Position = p;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point JSON needs, and R keeps enough digits to read
    /// the same float back: (1.5, 0, -2) becomes {"x":1.5,"y":0,"z":-2}.
    /// </summary>
    public static string WritePosition(Vector3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"x\":{p.X:R},\"y\":{p.Y:R},\"z\":{p.Z:R}}}");

    /// <summary>
    /// Malformed JSON, a missing coordinate or one that is not a number gives false. All three are
    /// read before position is assigned, so a failure leaves it at zero, never half filled.
    /// </summary>
    public static bool TryReadPosition(string data, out Vector3 position)
    {
        position = default;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(data);
            var r = doc.RootElement;
            position = new Vector3(r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("z").GetSingle());
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }
}
