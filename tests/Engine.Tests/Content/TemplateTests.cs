/*
 * Loads small JSON assets and checks both the objects built from them and the messages that bad
 * assets give. Load wraps asset strings into in-memory files and runs them through a fresh loader,
 * which returns a database and a list of problems. The building tests then hand that database to a
 * TemplateLibrary tied to a World, because the scene objects come into being there and not at load
 * time. The component types declared first are what the JSON names, so renaming a member means
 * changing the JSON and the expected messages with it.
 */
using System.Numerics;
using Trenchline.Engine.Content;

namespace Trenchline.Engine.Tests.Content;

/// <summary>
/// Not a component: it is filled from a JSON object nested inside Marksman, so its Marker checks
/// that a child reference resolves one level down as well.
/// </summary>
public sealed class Sight { public float Range = 10f; public SceneObject? Marker; public Gun? Favourite; }

/// <summary>
/// Has a field for each form of value the tests write: number, asset reference, template reference,
/// child reference, nested object, list, layer mask and rotation. Names are matched by exact case,
/// so "accuracy" is refused although Accuracy exists.
/// </summary>
public sealed class Marksman : Component
{
    [ContentRange(0, 1)] public float Accuracy = 0.5f;
    public int _shots = 1;
    public Gun? Weapon;
    public SceneObject? Effect;
    /// <summary>
    /// Can be written as a child name, which takes the Holster on that child, as a template name,
    /// which must have a Holster, or as null.
    /// </summary>
    public Holster? Side;
    public Sight Sight = new();
    public List<Gun> Spares = new();
    /// <summary>
    /// Entries go through the "call sign" named value registered in Loader, so "alpha" arrives here
    /// as "ALPHA" and an unregistered name is a load problem.
    /// </summary>
    public string[] Calls = Array.Empty<string>();
    public LayerMask _blocking;
    public Quaternion Facing = Quaternion.Identity;
    /// <summary>
    /// The attribute also hides the field from content: naming it in JSON gives the unknown field
    /// message.
    /// </summary>
    [NotCopied] public int _hitsThisBattle; // run-time state, not content
}

public sealed class Holster : Component { public int Slots = 1; }

public sealed class TemplateTests
{
    private static ContentLoader Loader()
    {
        // The numbers end up on objects and in masks: "Soldiers" becomes layer 9, and a mask of
        // both layers has bits 8 and 9 set. The names also appear in the message for an unknown
        // layer.
        var layers = new LayerSet();
        layers.Define(8, "Ground");
        layers.Define(9, "Soldiers");
        // Component types are found by name in this assembly, which is how "Marksman" and
        // "Holster" resolve. The named value has two delegates: the first tells whether a name is
        // known, so a bad one is reported at load, and the second makes the value when a template
        // is built.
        return new ContentLoader().AddKind<Gun>("gun").UseLayers(layers).AddTypes(typeof(TemplateTests).Assembly)
            .AddNamedValue<string>("call sign", (_, n) => n is "alpha" or "bravo", (_, _, n) => n.ToUpperInvariant());
    }

    /// <summary>
    /// The strings are joined with commas inside one array, so a single string may hold two assets,
    /// as the inheritance cycle case does. The guns are added to every load, and units.json may
    /// refer to them although guns.json is listed after it.
    /// </summary>
    private static ContentResult Load(params string[] assets) =>
        Loader().Load(new[] { ("units.json", "[" + string.Join(",", assets) + "]"), ("guns.json", """[ { "kind": "gun", "name": "Rifle" }, { "kind": "gun", "name": "Pistol" } ]""") });

    /// <summary>
    /// Must be loaded together with Puff, which Effect names; without it the load reports an
    /// unknown template.
    /// </summary>
    private const string Base = """
        { "kind": "template", "name": "Soldier", "layer": "Soldiers",
          "components": [ { "type": "Marksman", "Accuracy": 0.6, "_shots": 3, "Weapon": "Rifle", "Effect": "Puff",
                            "Side": { "child": "Belt" }, "Sight": { "Range": 40, "Marker": { "child": "Belt" } },
                            "Spares": ["Pistol"], "_blocking": ["Ground", "Soldiers"], "Facing": [0, 90, 0] } ],
          "children": [ { "name": "Belt", "position": [0, 1, 0], "components": [ { "type": "Holster", "Slots": 2 } ] },
                        { "name": "Model", "scale": 1.5 } ] }
        """;

    private const string Puff = """{ "kind": "template", "name": "Puff", "components": [ { "type": "Holster" } ] }""";

    /// <summary>
    /// Covers the whole path from JSON to template to instance, with one assertion or more for each
    /// form of value in Base.
    /// </summary>
    [Fact]
    public void A_template_builds_with_its_values_children_and_references()
    {
        var result = Load(Base, Puff);
        // The joined problems serve as the failure message, so a load that fails says why.
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        var world = new World();
        var library = new TemplateLibrary(world, result.Database);
        var t = library.Get("Soldier");
        Assert.True(t.IsTemplate);
        Assert.Equal(9, t.Layer);
        var m = t.GetComponent<Marksman>()!;
        Assert.Equal(0.6f, m.Accuracy);
        Assert.Equal(3, m._shots);
        // Assets such as guns are shared: the field holds the database's own object and not a
        // copy.
        Assert.Same(result.Database.Get<Gun>("Rifle"), m.Weapon);
        // A template reference holds the template itself, the same object the library returns for
        // that name.
        Assert.Same(library.Get("Puff"), m.Effect);
        var belt = t.Transform.Children.Single(c => c.SceneObject.Name == "Belt").SceneObject;
        Assert.Same(belt.GetComponent<Holster>(), m.Side);
        Assert.Equal(2, m.Side!.Slots);
        Assert.Same(belt, m.Sight.Marker);
        Assert.Equal(40f, m.Sight.Range);
        Assert.Equal(new[] { "Pistol" }, m.Spares.Select(g => g.Name));
        // Layer names become bits: 1 << 8 is 256 and 1 << 9 is 512, so the mask is 768.
        Assert.Equal((1 << 8) | (1 << 9), (int)m._blocking);
        Assert.Equal(new Vector3(0, 1, 0), belt.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.5f), t.Transform.Children.Single(c => c.SceneObject.Name == "Model").LocalScale);
        // The three numbers are angles in degrees. A turn of 90 about Y takes +Z to +X, and the
        // small tolerance allows for float rounding in the rotation.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, m.Facing), Vector3.UnitX) < 1e-5f);
        Assert.Same(t, library.Get("Soldier")); // built once per world

        // instances are independent copies whose in-tree references point at their own children
        var a = world.Instantiate(t);
        var b = world.Instantiate(t);
        var ma = a.GetComponent<Marksman>()!;
        Assert.NotSame(ma, b.GetComponent<Marksman>());
        // If the copy kept the template's reference, every instance would share one Holster, and
        // changing Slots on one would change them all.
        Assert.Same(a.Transform.Children.Single(c => c.SceneObject.Name == "Belt").SceneObject.GetComponent<Holster>(), ma.Side);
    }

    /// <summary>
    /// Components are merged by type and children by name. The Marksman entry alters just the
    /// fields it lists, the new Holster is added to the root, and "Belt" refers to the inherited
    /// child instead of making a second one.
    /// </summary>
    [Fact]
    public void Inheriting_overrides_one_field_and_keeps_the_rest()
    {
        var result = Load(Base, Puff, """
            { "kind": "template", "name": "Sniper", "inherits": "Soldier",
              "components": [ { "type": "Marksman", "Accuracy": 0.95, "Side": null }, { "type": "Holster", "Slots": 4 } ],
              "children": [ { "name": "Belt", "components": [ { "type": "Holster", "remove": true } ] }, { "name": "Scope" } ] }
            """);
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        var library = new TemplateLibrary(new World(), result.Database);
        var sniper = library.Get("Sniper");
        var m = sniper.GetComponent<Marksman>()!;
        Assert.Equal(0.95f, m.Accuracy);
        Assert.Equal(3, m._shots);
        Assert.Same(result.Database.Get<Gun>("Rifle"), m.Weapon);
        Assert.Equal(9, sniper.Layer);
        Assert.Equal(4, sniper.GetComponent<Holster>()!.Slots);
        // Inherited children keep their order and new ones follow, which is also why index 0 below
        // is Belt.
        Assert.Equal(new[] { "Belt", "Model", "Scope" }, sniper.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Null(sniper.Transform.Children[0].SceneObject.GetComponent<Holster>());
        // An explicit null clears an inherited reference, while a field left out keeps the base
        // value, as _shots keeps 3.
        Assert.Null(m.Side);
        // the base is untouched
        Assert.Equal(0.6f, library.Get("Soldier").GetComponent<Marksman>()!.Accuracy);
    }

    /// <summary>
    /// The field path shows where the fault lies: "components[0].type" when the type itself is
    /// unknown, then "Marksman.Accuracy", with "Arm/" in front for a child's component and "[1]"
    /// behind for a list element. A close name earns a suggestion, as "Grund" does for "Ground",
    /// while "Sky" is close to none and gets the list of known layers.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "template", "name": "A", "inherits": "B" }, { "kind": "template", "name": "B", "inherits": "A" }""",
        "units.json: A: field \"inherits\": the templates inherit in a cycle: A -> B -> A")]
    [InlineData("""{ "kind": "template", "name": "A", "components": [ { "type": "Marksmen" } ] }""",
        "units.json: A: field \"components[0].type\": unknown component type \"Marksmen\" (did you mean \"Marksman\"?)")]
    [InlineData("""{ "kind": "template", "name": "A", "components": [ { "type": "Marksman", "accuracy": 1 } ] }""",
        "units.json: A: field \"Marksman.accuracy\": unknown field \"accuracy\" (did you mean \"Accuracy\"?)")]
    [InlineData("""{ "kind": "template", "name": "A", "children": [ { "name": "Arm", "components": [ { "type": "Marksman", "shots": 1 } ] } ] }""",
        "units.json: A: field \"Arm/Marksman.shots\": unknown field \"shots\" (did you mean \"_shots\"?)")]
    [InlineData("""{ "kind": "template", "name": "A", "components": [ { "type": "Marksman", "_hitsThisBattle": 2 } ] }""",
        "units.json: A: field \"Marksman._hitsThisBattle\": unknown field \"_hitsThisBattle\"")] // a copy would drop it
    [InlineData("""{ "kind": "template", "name": "A", "components": [ { "type": "Marksman", "_shots": "three" } ] }""",
        "units.json: A: field \"Marksman._shots\": wrong type: expected a whole number, found \"three\"")]
    [InlineData("""{ "kind": "template", "name": "A", "components": [ { "type": "Marksman", "Accuracy": 1.5 } ] }""",
        "units.json: A: field \"Marksman.Accuracy\": 1.5 is out of range: must be from 0 to 1")]
    [InlineData("""{ "kind": "template", "name": "A", "components": [ { "type": "Marksman", "Weapon": "Cannon" } ] }""",
        "units.json: A: field \"Marksman.Weapon\": unknown reference \"Cannon\" (expected a Gun)")]
    [InlineData("""{ "kind": "template", "name": "A", "components": [ { "type": "Marksman", "Effect": "Smoke" } ] }""",
        "units.json: A: field \"Marksman.Effect\": unknown template \"Smoke\"")]
    [InlineData("""{ "kind": "template", "name": "A", "components": [ { "type": "Marksman", "Side": { "child": "Belt" } } ] }""",
        "units.json: A: field \"Marksman.Side\": no child \"Belt\" in template \"A\"")]
    [InlineData("""{ "kind": "template", "name": "A", "components": [ { "type": "Marksman", "Side": "Puff2" } ] }, { "kind": "template", "name": "Puff2" }""",
        "units.json: A: field \"Marksman.Side\": template \"Puff2\" has no Holster")]
    [InlineData("""{ "kind": "template", "name": "A", "components": [ { "type": "Marksman", "Calls": ["alpha", "charlie"] } ] }""",
        "units.json: A: field \"Marksman.Calls[1]\": unknown call sign \"charlie\"")]
    [InlineData("""{ "kind": "template", "name": "A", "layer": "Sky" }""",
        "units.json: A: field \"layer\": unknown layer \"Sky\" (known: Default, IgnoreRaycast, Ground, Soldiers)")]
    [InlineData("""{ "kind": "template", "name": "A", "components": [ { "type": "Marksman", "_blocking": ["Grund"] } ] }""",
        "units.json: A: field \"Marksman._blocking\": unknown layer \"Grund\" (did you mean \"Ground\"?)")]
    [InlineData("""{ "kind": "template", "name": "A", "colour": "red" }""",
        "units.json: A: unknown key \"colour\" of a template object")]
    [InlineData("""{ "kind": "template", "name": "A", "components": [ { "type": "Gun" } ] }""",
        "units.json: A: field \"components[0].type\": unknown component type \"Gun\"")]
    public void Bad_templates_give_one_message_naming_file_asset_and_field(string assets, string expected)
    {
        var result = Load(assets);
        // Compares the whole list, so a follow-on problem fails the test too: the cycle of A and B
        // must be reported once, not once for each template.
        Assert.Equal(new[] { expected }, result.Problems.Select(p => p.ToString()));
    }

    /// <summary>
    /// Loading checks the names alone; the upper-case strings come from the second delegate in
    /// Loader, called while Get builds the template.
    /// </summary>
    [Fact]
    public void Named_values_resolve_when_a_world_builds_the_template()
    {
        var result = Load("""{ "kind": "template", "name": "A", "components": [ { "type": "Marksman", "Calls": ["alpha", "bravo"] } ] }""");
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        var m = new TemplateLibrary(new World(), result.Database).Get("A").GetComponent<Marksman>()!;
        Assert.Equal(new[] { "ALPHA", "BRAVO" }, m.Calls);
    }
}
