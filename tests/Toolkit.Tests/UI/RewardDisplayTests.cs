/*
 * Checks how rewards are presented, by a roulette wheel that picks one and by cards that show one.
 * The wheel is set up with rewards, spun, and stepped until it stops; the angle then names a slice
 * and OnReward passes on that slice's reward. The card manager deals one card per unit of a
 * reward's amount, with staggered delays that ignore the world's time scale. The worlds use a
 * fixed seed, and Wheel builds a wheel with one reward for each slice.
 */
using FenwoldTools.UI.RewardSystem;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.Tests.UI;

public class RewardDisplayTests
{
    /// <summary>
    /// Only the name and amount vary between tests. The fixed Value of "3" is what the card shows
    /// as "3 pts", and is separate from Amount, which sets the number of cards.
    /// </summary>
    private sealed record Reward(string DisplayName, int Amount) : IRewardable
    {
        public string Icon => "role.rifleman";
        public string SerializableIdentifier => DisplayName;
        public string Category => "Soldier";
        public string Value => "3";
        public string Description => "A soldier";
    }

    private static World NewWorld()
    {
        var world = new World(new WorldOptions { Seed = 4, Log = Log.InMemory().Log, RethrowExceptions = true });
        UISystem.Install(world);
        return world;
    }

    private static (World World, RouletteWheelBehaviour Wheel) Wheel(int slices)
    {
        var world = NewWorld();
        var canvas = UICanvas.CreateScreen(world, "Rewards");
        var wheel = canvas.AddChild<RouletteWheelBehaviour>("Wheel", w => w.Size = new System.Numerics.Vector2(400, 400));
        wheel.SetupWheel(Enumerable.Range(0, slices).Select(i => (IRewardable)new Reward("slice " + i, 1)).ToArray());
        return (world, wheel);
    }

    /// <summary>
    /// Each slice spans 360 / slices degrees and owns its lower edge, so 90 with four slices is
    /// index 1. Angles outside one turn are wrapped first: -10 becomes 350, index 3, and 725
    /// becomes 5, which with six slices of 60 is index 0.
    /// </summary>
    [Theory]
    [InlineData(95.0, 4, 1)]
    [InlineData(360.0, 4, 0)]   // a full turn is the first slice, not one past the last
    [InlineData(0.0, 4, 0)]
    [InlineData(359.999, 4, 3)]
    [InlineData(-10.0, 4, 3)]
    [InlineData(725.0, 6, 0)]
    [InlineData(90.0, 4, 1)]
    public void The_stop_angle_names_the_slice(double angle, int slices, int index) =>
        Assert.Equal(index, RouletteWheelBehaviour.IndexAt(angle, slices));

    [Fact]
    public void A_spin_clicks_at_each_boundary_passed_and_grants_one_reward_when_it_stops()
    {
        var (world, wheel) = Wheel(4);
        var won = new List<IRewardable>();
        wheel.OnReward.Add(won.Add);
        double start = wheel.Angle;
        wheel.StartSpin();
        Assert.True(wheel.IsSpinning);
        // The limit of 2000 frames, about 33 seconds of world time, ends the loop if the wheel
        // never stops, and the next check then fails.
        int frames = 0;
        while (wheel.IsSpinning && frames++ < 2000) world.Step(1f / 60f);
        Assert.True(wheel.HasFinishedSpinning);
        // every 90 degrees passed is one click, none counted twice or missed
        int boundaries = (int)(Math.Floor(wheel.Angle / 90.0) - Math.Floor(start / 90.0));
        Assert.Equal(boundaries, wheel.Clicks);
        // More than 8 clicks with four slices means more than two full turns. Angle therefore
        // keeps growing past 360, while StopAngle stays within one turn.
        Assert.True(wheel.Clicks > 8);
        Assert.Single(won);
        Assert.Same(wheel.Rewards[wheel.StopIndex], won[0]);
        Assert.InRange(wheel.StopAngle, 0f, 359.9999f);
        world.StepFrames(30);
        Assert.Single(won); // a stopped wheel stays stopped
    }

    [Fact]
    public void A_click_is_a_crossed_boundary_not_a_frame()
    {
        var (_, wheel) = Wheel(4);
        wheel.Angle = 80;
        wheel.StartSpin();
        // With drag and friction at zero the speed stays at 600 degrees a second, so 0.01 seconds
        // turns the wheel exactly 6 degrees.
        wheel._currentSpeed = 600f; wheel._drag = 0; wheel._friction = 0;
        wheel.Advance(0.01f);   // 80 -> 86: inside slice 0
        Assert.Equal(0, wheel.Clicks);
        wheel.Advance(0.01f);   // 86 -> 92: crosses 90
        Assert.Equal(1, wheel.Clicks);
        wheel.Advance(0.5f);    // 92 -> 392: crosses 180, 270 and 360 in one frame, still one click
        Assert.Equal(2, wheel.Clicks);
    }

    [Fact]
    public void A_reward_of_three_shows_three_cards_a_tenth_of_a_second_apart_in_real_time()
    {
        var world = NewWorld();
        var canvas = UICanvas.CreateScreen(world, "Cards");
        var holder = canvas.AddChild<UIElement>("Holder");
        var cards = world.CreateObject("Cards").Add<CardManager>(m => m._cardHolder = holder);
        world.Time.TimeScale = 0f; // a paused game still deals its cards
        cards.DisplayCard(new Reward("Rifleman", 3));
        Assert.Equal(3, cards.Cards.Count);
        Assert.Equal(new[] { 0f, 0.1f, 0.2f }, cards.Cards.Select(c => c.Delay).ToArray());
        Assert.Equal(new[] { "Rifleman", "Rifleman", "Rifleman" }, cards.Cards.Select(c => c._name!.Text));
        Assert.Equal("3 pts", cards.Cards[0]._value!.Text);
        Assert.All(cards.Cards, c => Assert.Equal(0f, c.CurrentScale));

        // At 0.15 seconds the first card, with no delay, has begun to grow, while the third is
        // still waiting for its 0.2.
        world.StepSeconds(0.15f);
        Assert.True(cards.Cards[0].CurrentScale > 0f);
        Assert.Equal(0f, cards.Cards[2].CurrentScale);
        // This brings the total to 0.65 seconds, enough for the last card to wait out its delay
        // and arrive. The cards then lie 5 units apart.
        world.StepSeconds(0.5f);
        Assert.All(cards.Cards, c => Assert.True(c.HasArrived));
        Assert.Equal(new[] { 0f, 5f, 10f }, cards.Cards.Select(c => c.Position.X).ToArray());

        // The card is both clicked and sent out, yet only one card may leave the list.
        cards.Cards[1].PerformClick();
        cards.Cards[1].TransitionOut();
        world.StepSeconds(0.4f);
        Assert.Equal(2, cards.Cards.Count);
    }
}
