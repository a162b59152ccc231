using System.Numerics;

namespace Trenchline.Engine.Tests.Core;

public class TransformTests
{
    // the world place worked out from the root down with the transform's own formulas, nothing kept
    private static (Vector3 Position, Quaternion Rotation) Expected(Transform t)
    {
        if (t.Parent is null) return (t.LocalPosition, t.LocalRotation);
        var (p, r) = Expected(t.Parent);
        var scale = t.Parent.LossyScale;
        return (p + Vector3.Transform(t.LocalPosition * scale, r), Quaternion.Normalize(r * t.LocalRotation));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Kept_world_places_always_equal_the_places_worked_out_afresh(int seed)
    {
        // moves, turns, reads and re-parenting in a random order over a small forest: a child kept clean
        // while an ancestor moved would read an old place
        var world = TestWorld.New();
        var random = new GameRandom(seed);
        var objects = Enumerable.Range(0, 8).Select(i => world.CreateObject("o" + i)).ToList();
        for (int i = 1; i < objects.Count; i++)
            if (random.Range(0, 3) > 0) objects[i].Transform.SetParent(objects[random.Range(0, i)].Transform, keepWorld: false);

        for (int step = 0; step < 600; step++)
        {
            var t = objects[random.Range(0, objects.Count)].Transform;
            switch (random.Range(0, 6))
            {
                case 0: t.LocalPosition = new Vector3(random.Range(-5f, 5f), random.Range(0f, 2f), random.Range(-5f, 5f)); break;
                case 1: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Range(-3f, 3f), random.Range(-0.5f, 0.5f), 0f); break;
                case 2: t.Position = new Vector3(random.Range(-9f, 9f), 0f, random.Range(-9f, 9f)); break;
                case 3:
                {
                    var other = objects[random.Range(0, objects.Count)].Transform;
                    if (!other.IsChildOf(t)) t.SetParent(random.Range(0, 4) == 0 ? null : other, keepWorld: random.Range(0, 2) == 0);
                    break;
                }
                default: _ = t.Position; break; // a read leaves it (and its ancestors) clean
            }
            var probe = objects[random.Range(0, objects.Count)].Transform;
            var (position, rotation) = Expected(probe);
            Assert.Equal(position, probe.Position);
            Assert.Equal(rotation, probe.Rotation);
        }
        foreach (var o in objects) Assert.Equal(Expected(o.Transform).Position, o.Transform.Position);
    }
}
