namespace Trenchline.Engine.Tests.Core;

/// <summary>A component's lazily found sibling: kept while it exists, looked up again once destroyed, a miss remembered once running.</summary>
public class SiblingTests
{
    private sealed class Part : Component { }

    private sealed class Seeker : Component
    {
        private Part? _part;
        private bool _noPart;
        public Part? Part => Sibling(ref _part, ref _noPart);
    }

    [Fact]
    public void A_found_sibling_is_kept_and_looked_up_again_once_destroyed()
    {
        var world = TestWorld.New();
        var obj = world.CreateObject("Unit");
        var first = obj.AddComponent<Part>();
        var seeker = obj.AddComponent<Seeker>();
        world.Step(0.02f);
        Assert.Same(first, seeker.Part);

        world.DestroyNow(first);
        var second = obj.AddComponent<Part>();
        Assert.Same(second, seeker.Part);
    }

    [Theory]
    [InlineData(false, true)]  // still being built: the part added afterwards is found
    [InlineData(true, false)]  // running: the miss is remembered, the object is not searched again
    public void A_miss_is_remembered_once_the_component_has_started(bool startFirst, bool foundLater)
    {
        var world = TestWorld.New();
        var obj = world.CreateObject("Vehicle");
        var seeker = obj.AddComponent<Seeker>();
        if (startFirst) world.Step(0.02f);
        Assert.Null(seeker.Part);

        var part = obj.AddComponent<Part>();
        Assert.Equal(foundLater, ReferenceEquals(part, seeker.Part));
    }
}
