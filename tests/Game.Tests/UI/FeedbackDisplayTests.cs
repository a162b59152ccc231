/*
 * Checks the feedback a player sees in battle, in small worlds built by hand: floating texts for
 * morale and health, the weapon range ring with its label, and the character panel. Each test
 * wires the components' fields itself, calls a handler or changes the health, then reads the
 * resulting texts, points and rectangles. No test steps its world between the call and the check,
 * so the results have to be there when the call returns.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using FenwoldTools.UI;
using Trenchline.Engine.Effects;
using Trenchline.Engine.UI;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.UI;

public class FeedbackDisplayTests
{
    /// <summary>
    /// Zero takes the plus sign. -0.25 is exact in binary, so it is a true tie and goes to -0.2,
    /// not -0.3.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(3f, "+3")]
    [InlineData(0f, "+0")]
    [InlineData(-0.25f, "-0.2")] // to the tenth, ties to even
    public void Morale_changes_float_with_their_sign(float change, string text)
    {
        var (world, _) = SmallWorld.Create();
        var soldier = world.CreateObject("Soldier");
        var shown = soldier.AddComponent<UICharacterFloatingText>().HandleChangeMorale(change);
        Assert.Equal(text, shown!.Text);
        Assert.Equal(text, FloatingTextManager.Instance(world).History.Last().Text);
    }

    [Fact]
    public void Drift_never_goes_down_and_comes_from_a_source_apart_from_the_battle()
    {
        var (world, _) = SmallWorld.Create(seed: 5);
        // The twin has the same seed but gets no floating texts, so its next draw is the one the
        // battle would make without them.
        var (twin, _) = SmallWorld.Create(seed: 5);
        var events = TopDownFloatingText.Instance(world)!;
        for (int i = 0; i < 50; i++) Assert.True(events.HandleHealthChange(world.CreateObject("S").Transform, -1f)!.Velocity.Y >= 0f);
        // Equal draws show that the fifty texts took nothing from world.Random. Had they done so,
        // showing feedback would change the later course of a seeded battle.
        Assert.Equal(twin.Random.Range(0f, 1f), world.Random.Range(0f, 1f));
    }

    [Fact]
    public void A_weapon_of_range_30_gets_a_closed_30_m_ring_and_a_two_line_label()
    {
        var (world, _) = SmallWorld.Create();
        // The unit stands off the origin, so that ring points local to it can be told from the
        // label's position in the world.
        var unit = world.CreateObject("Soldier", new Vector3(2, 0, 3));
        var ring = world.CreateObject("Ring", unit.Transform).AddComponent<LineEffect>();
        var label = world.CreateObject("Label", unit.Transform).Add<UICanvas>(c => c.Mode = CanvasMode.World);
        var text = label.AddChild<UIText>("Text");
        var display = unit.Add<WeaponRangeDisplayBehaviour>(d => { d._mainWeapon = ring; d._txtMainRange = label; });
        var rifle = new WeaponDefinition { Name = "Rifle", MaxRange = 30f };
        display.DisplayMainRange(rifle);

        // Thirteen points make twelve segments, because the last point repeats the first to close
        // the ring.
        Assert.Equal(13, ring.Points.Count);
        Assert.Equal(ring.Points[0], ring.Points[^1]);
        Assert.All(ring.Points, p => Assert.Equal(30f, p.Length(), 3));
        Assert.Equal("Rifle\n30 m", text.Text);
        // The label sits at the range along +x from the unit: 2 + 30 = 32, with z kept at 3.
        Assert.Equal(new Vector3(32, 0, 3), label.Transform.Position);
    }

    [Fact]
    public void Taking_damage_refreshes_the_panels_health_text()
    {
        var (world, _) = SmallWorld.Create();
        var unit = world.CreateObject("Soldier");
        var health = unit.Add<TakeDamageBehaviour>(h => { h.maxHealth = 10f; h.currentHealth = 10f; });
        unit.Add<MoraleBehaviour>(m => { m._bravery = 8f; m._currentMorale = 6.25f; });
        var interpreter = unit.AddComponent<TopDownAttributesGameplayInterpreter>();
        var canvas = UICanvas.CreateScreen(world, "Panel");
        var hp = canvas.AddChild<UIText>("Health");
        var morale = canvas.AddChild<UIText>("Morale");
        var panel = canvas.SceneObject.Add<UITopDownCharacterEffectsDisplay>(d => { d.txtHitpoints = hp; d.txtMorale = morale; });
        panel.Display(interpreter);
        Assert.Equal("10/10", hp.Text);
        // 6.25 is a tie at the tenth and goes to the even digit, 6.2. The bravery of 8 is shown as
        // the maximum.
        Assert.Equal("6.2/8", morale.Text);

        // Display is not called again, so the new text can only come from the panel following the
        // unit's health.
        health.ApplyDamage(2.4f, null, null);
        Assert.Equal("8/10", hp.Text); // 7.6 rounds up
    }

    [Fact]
    public void The_values_frame_fits_the_values_above_zero_and_keeps_its_lower_edge()
    {
        var (world, _) = SmallWorld.Create();
        var unit = world.CreateObject("Soldier");
        unit.Add<TakeDamageBehaviour>(h => { h.maxHealth = 10f; h.currentHealth = 10f; });
        var interpreter = unit.AddComponent<TopDownAttributesGameplayInterpreter>();
        var canvas = UICanvas.CreateScreen(world, "Panel");
        // Top 100 plus height 88 puts the lower edge at 188, which the checks below expect to stay
        // there whatever the height.
        var frame = canvas.AddChild<UIPanel>("Values", p => p.Place(UIAnchor.TopLeft, new Vector2(0, 100), new Vector2(200, 88)));
        var (speed, chance, build) = (new SecondaryAttribute { Name = "Move speed" }, new SecondaryAttribute { Name = "Shooting chance" }, new SecondaryAttribute { Name = "Build speed" });
        var panel = canvas.SceneObject.Add<UITopDownCharacterEffectsDisplay>(d =>
        {
            d.secondaryAttributesToDisplay = new() { speed, chance, build };
            d.secondaryAttributesParent = frame;
            d.secondaryAttributesFrame = frame;
            d.secondaryAttributeTemplate = (parent, a) => parent.AddChild<UIText>(a.Name);
        });
        panel.Display(interpreter); // nothing computed yet: every value is 0
        Assert.False(frame.SceneObject.ActiveSelf);

        panel.HandleUpdate(new Dictionary<SecondaryAttribute, float> { [speed] = 2.5f, [chance] = 0f, [build] = 0.3f });
        Assert.True(frame.SceneObject.ActiveSelf);
        // The height is 16 plus 24 for each row shown. Two rows give 64, so the top has to move
        // down to 124 to keep the lower edge at 188.
        Assert.Equal(16f + 2 * 24f, frame.Size.Y);
        Assert.Equal(188f, frame.Position.Y + frame.Size.Y);
        // The rows keep the order of secondaryAttributesToDisplay, and the one at zero is switched
        // off but not removed.
        Assert.Equal(new[] { true, false, true }, panel.secondaryAttributesDisplays.Values.Select(t => t.SceneObject.ActiveSelf));

        // The third value rises above zero, so its row returns: height 88 again, with the top back
        // at 100.
        panel.HandleUpdate(new Dictionary<SecondaryAttribute, float> { [speed] = 2.5f, [chance] = 0.5f, [build] = 0.3f });
        Assert.Equal(188f, frame.Position.Y + frame.Size.Y);
        Assert.Equal(16f + 3 * 24f, frame.Size.Y);
    }
}
