/*
 * Fills a panel with one soldier's health, morale and secondary values, and follows him by events.
 * The Display overloads lead to the one taking an interpreter, which builds the value lines once,
 * moves the subscriptions over if the soldier is a new one, and then redraws everything. After
 * that the health, morale and attribute notices call the update methods directly. The
 * subscriptions belong to the current, _health and _morale fields, so these must change together,
 * through Unsubscribe.
 */
using System.Globalization;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The selected soldier's statistics: health ("7/10", whole points rounded up), morale to a tenth over his
/// bravery, and his secondary values that are above 0, each kept up to date from the soldier's own notices
/// while he is the one shown.
/// </summary>
public sealed class UITopDownCharacterEffectsDisplay : CharacterSheetDisplay, ISecondaryAttributeListener
{
    public UIText? txtMorale, txtHitpoints;
    public List<SecondaryAttribute> secondaryAttributesToDisplay = new();
    public UIElement? secondaryAttributesParent;
    /// <summary>The frame round the values, if any: it fits the lines shown, its lower edge kept where it is.</summary>
    public UIElement? secondaryAttributesFrame;
    public float secondaryAttributeLineHeight = 24f, secondaryAttributesPadding = 16f;
    /// <summary>Makes one value line under the parent; a plain text line when not set.</summary>
    [NotCopied] public Func<UIElement, SecondaryAttribute, UIText>? secondaryAttributeTemplate;
    /// <summary>
    /// Filled once by SetupSecondaryAttributes; HandleUpdate walks these lines rather than the
    /// incoming values, so a value without a line here is not shown.
    /// </summary>
    [NotCopied] public readonly Dictionary<SecondaryAttribute, UIText> secondaryAttributesDisplays = new();
    [NotCopied] public bool hasSetupSecondaryAttributes;

    [NotCopied] private TopDownAttributesGameplayInterpreter? current;
    [NotCopied] private TakeDamageBehaviour? _health;
    [NotCopied] private MoraleBehaviour? _morale;

    /// <summary>
    /// Reads as null once the interpreter has been destroyed, even while the field still holds the
    /// reference, which makes Display() do nothing.
    /// </summary>
    public TopDownAttributesGameplayInterpreter? Current => Exists(current) ? current : null;

    public void Display(SceneObject unit)
    {
        // A unit without a character sheet leaves the panel on the soldier it already shows.
        if (unit.GetComponent<TopDownCharacterDataBehaviour>() is { } sheet) Display(sheet.StatsInterpreter);
    }

    public void Display(TopDownCharacterDataBehaviour sheet) => Display(sheet.StatsInterpreter);

    public void Display(TopDownAttributesGameplayInterpreter interpreter)
    {
        SetupSecondaryAttributes();
        // Showing the same soldier again skips this block, so the handlers are not added a second
        // time; the redraw below still happens.
        if (!ReferenceEquals(interpreter, current))
        {
            // Must come before current is replaced, because it removes the handlers from the
            // components the fields still point to.
            Unsubscribe();
            current = interpreter;
            interpreter.OnUpdateAttributes.Add(HandleAttributesUpdate);
            interpreter.OnUpdateSecondaryAttributes.Add(HandleUpdate);
            _morale = interpreter.GetComponent<MoraleBehaviour>();
            _morale?.OnMoraleRateChange.Add(UpdateMoraleDisplay);
            _health = interpreter.GetComponent<TakeDamageBehaviour>();
            _health?.takeDamageEvents.OnHealthChange.Add(UpdateHealthDisplay);
        }
        Display();
    }

    /// <summary>Shows the current soldier again.</summary>
    public void Display()
    {
        if (Current is not { } shown) return;
        HandleUpdate(shown.SecondaryAttributeValues);
        UpdateHealthDisplay(_health?.HealthRatio ?? 0f);
        UpdateMoraleDisplay(_morale?.MoraleRatio ?? 0f);
    }

    /// <summary>
    /// Does nothing here: the panel is refreshed by the interpreter's, health's and morale's own
    /// notices.
    /// </summary>
    public override void HandleCharacterUpdate(ICharacterDataBehaviour characterData) { }

    public void HandleUpdate(IReadOnlyDictionary<SecondaryAttribute, float> values)
    {
        int shown = 0;
        foreach (var (attribute, line) in secondaryAttributesDisplays)
        {
            // A value missing from the dictionary counts as 0, which hides its line.
            float v = values.TryGetValue(attribute, out var found) ? found : 0f;
            line.Text = attribute.Name + ": " + ValueText(attribute, v);
            // The comparison with 0 binds first, so this asks whether the line's active state
            // differs from the wanted one and switches it only then.
            if (line.SceneObject.ActiveSelf != v > 0f) line.SceneObject.SetActive(v > 0f);
            if (v > 0f) shown++;
        }
        if (secondaryAttributesFrame is { } frame)
        {
            // With the defaults, three lines give 16 + 24 * 3 = 88. A frame 64 high then has its Y
            // changed by 64 - 88 = -24, which is why Y is worked out before the old height is
            // overwritten.
            float height = secondaryAttributesPadding + secondaryAttributeLineHeight * shown;
            frame.Position.Y += frame.Size.Y - height; // the top moves, the lower edge stays
            frame.Size.Y = height;
            if (frame.SceneObject.ActiveSelf != shown > 0) frame.SceneObject.SetActive(shown > 0);
        }
    }

    public void UpdateHealthDisplay(float ratio)
    {
        // The ratio only matches the event's signature; the text is read from the health component
        // itself.
        if (txtHitpoints is null || _health is null) return;
        txtHitpoints.Text = Ceiling(_health.CurrentHealth) + "/" + Ceiling(_health.MaxHealth);
    }

    public void UpdateMoraleDisplay(float ratio)
    {
        if (txtMorale is null || _morale is null) return;
        // a computed bravery (12.400001) reads as the tenth it means
        txtMorale.Text = TextFormat.Tenth(_morale.CurrentMorale) + "/" + TextFormat.Tenth(_morale.Bravery);
    }

    /// <summary>A value as the panel writes it: chances as percentages, the rest to a tenth with their unit.</summary>
    public static string ValueText(SecondaryAttribute attribute, float value)
    {
        string unit = attribute.gameMechanic?.valueUnit ?? "";
        // Without a unit, 0.25 reads "25%" and 1 reads "100%", but 1.5 is written as a plain
        // number. Math.Round takes halves to the even neighbour, so 0.125 gives "12%".
        if (unit.Length == 0 && value <= 1f) return Math.Round(value * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        return TextFormat.Tenth(value) + (unit.Length > 0 ? " " + unit : "");
    }

    /// <summary>
    /// Rounding up keeps a soldier with 0.2 health left from reading as 0.
    /// </summary>
    private static string Ceiling(float v) => MathF.Ceiling(v).ToString(CultureInfo.InvariantCulture);

    private void HandleAttributesUpdate(TopDownAttributesGameplayInterpreter _) => Display();

    private void SetupSecondaryAttributes()
    {
        if (hasSetupSecondaryAttributes) return;
        // Set before the parent is checked, so the set-up is tried only once: the parent, the list
        // and the template have to be in place before the first Display.
        hasSetupSecondaryAttributes = true;
        secondaryAttributesDisplays.Clear();
        if (secondaryAttributesParent is null) return;
        // The children are copied to a list first, so destroying them cannot disturb the loop.
        foreach (Transform child in secondaryAttributesParent.Transform.Children.ToList()) World.Destroy(child.SceneObject);
        foreach (var attribute in secondaryAttributesToDisplay)
        {
            // Empty entries and repeats are skipped; a repeat would otherwise leave a second line
            // that no update reaches.
            if (attribute is null || secondaryAttributesDisplays.ContainsKey(attribute)) continue;
            var line = secondaryAttributeTemplate?.Invoke(secondaryAttributesParent, attribute)
                ?? secondaryAttributesParent.AddChild<UIText>(attribute.Name, t => { t.Size = new System.Numerics.Vector2(380, 24); t.FontSize = 20; t.Wrap = false; });
            line.Transform.LocalScale = System.Numerics.Vector3.One;
            secondaryAttributesDisplays[attribute] = line;
        }
    }

    private void Unsubscribe()
    {
        // Each source is checked on its own, since any of them may have been destroyed before this
        // panel; the fields are cleared in either case.
        if (Exists(current))
        {
            current.OnUpdateAttributes.Remove(HandleAttributesUpdate);
            current.OnUpdateSecondaryAttributes.Remove(HandleUpdate);
        }
        if (Exists(_morale)) _morale.OnMoraleRateChange.Remove(UpdateMoraleDisplay);
        if (Exists(_health)) _health.takeDamageEvents.OnHealthChange.Remove(UpdateHealthDisplay);
        current = null;
        _morale = null;
        _health = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
