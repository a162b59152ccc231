using System.Numerics;
using Raylib_cs;
using Trenchline.Engine.Input;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;
using RL = Raylib_cs.Raylib;

namespace Trenchline.Engine.Raylib;

/// <summary>
/// F4 shows the physics: collider outlines (green solid, yellow trigger, orange dynamic body, grey asleep,
/// cyan kinematic) and, around the camera's target, the cells of the walkable grid that are blocked
/// (red) or too steep (orange). A scene can open with it shown (<see cref="PhysicsDebug.ShowOverlay"/>).
/// </summary>
public sealed class PhysicsDebugOverlay : IWindowPlugin
{
    private static readonly Color Solid = new(60, 220, 90, 255), Trigger = new(250, 220, 40, 255), Dynamic = new(255, 150, 40, 255);
    private static readonly Color Asleep = new(150, 150, 150, 255), Kinematic = new(60, 200, 230, 255);
    private static readonly Color Blocked = new(230, 50, 40, 255), Steep = new(240, 140, 30, 255);
    private static readonly Vector3[] Sides = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
    private World? _world;

    public bool Visible { get; set; }

    /// <summary>Half the side, in metres, of the square of walkable cells drawn around the camera target.</summary>
    public float GridReach { get; set; } = 24f;

    public void Attach(RaylibApp app, GameContext context)
    {
        app.BeforeStep.Add(OnInput);
        app.Renderer.Extra3D.Add(Draw3D);
        app.Overlays.Add(Draw2D);
    }

    private void OnInput(World world, InputState input)
    {
        if (input.WasKeyPressed(Key.F4)) Visible = !Visible;
    }

    private void Draw3D(World world, SceneRenderer renderer)
    {
        if (world != _world)
        {
            _world = world;
            if (PhysicsDebug.IsShownAtStart(world)) Visible = true;
        }
        if (!Visible) return;
        if (world.Services.TryGet<PhysicsWorld>(out var physics))
            foreach (var c in physics.Colliders) DrawCollider(c);
        if (world.Services.TryGet<NavigationGrid>(out var grid)) DrawGrid(grid, SceneRenderer.FromRender(renderer.Camera.Target));
    }

    private static void DrawCollider(Collider c)
    {
        var body = c.AttachedRigidBody;
        var colour = c.IsTrigger ? Trigger
            : body is null ? Solid
            : body.IsKinematic ? Kinematic
            : body.IsSleeping ? Asleep : Dynamic;
        switch (c)
        {
            case SphereCollider s:
                Circle(s.WorldCenter, s.WorldRadius, Vector3.UnitY, colour);
                Circle(s.WorldCenter, s.WorldRadius, Vector3.UnitX, colour);
                Circle(s.WorldCenter, s.WorldRadius, Vector3.UnitZ, colour);
                break;
            case BoxCollider b:
                DrawBox(b, colour);
                break;
            case CapsuleCollider k:
                Circle(k.WorldA, k.WorldRadius, Vector3.UnitY, colour);
                Circle(k.WorldB, k.WorldRadius, Vector3.UnitY, colour);
                foreach (var side in Sides)
                    RL.DrawLine3D(k.WorldA + side * k.WorldRadius, k.WorldB + side * k.WorldRadius, colour);
                break;
        }
    }

    private static void DrawBox(BoxCollider b, Color colour)
    {
        var e = b.WorldHalfExtents;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            p[i] = b.WorldCenter + Vector3.Transform(local, b.WorldRotation);
        }
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) RL.DrawLine3D(p[i], p[i | bit], colour);
    }

    /// <summary>A circle of line segments around a centre, in the plane whose normal is <paramref name="axis"/>.</summary>
    private static void Circle(Vector3 centre, float radius, Vector3 axis, Color colour)
    {
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(axis, u);
        const int Segments = 16;
        var prev = centre + u * radius;
        for (int i = 1; i <= Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            var next = centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            RL.DrawLine3D(prev, next, colour);
            prev = next;
        }
    }

    private void DrawGrid(NavigationGrid grid, Vector3 around)
    {
        var (cx, cz) = grid.CellOf(around);
        int reach = (int)(GridReach / grid.CellSize);
        float s = grid.CellSize * 0.5f * 0.8f;
        for (int z = cz - reach; z <= cz + reach; z++)
            for (int x = cx - reach; x <= cx + reach; x++)
            {
                if (!grid.InGrid(x, z) || grid.IsWalkableCell(x, z)) continue;
                var c = grid.CellCentre(x, z) + new Vector3(0, 0.06f, 0);
                var colour = grid.IsSteepCell(x, z) ? Steep : Blocked;
                RL.DrawLine3D(c + new Vector3(-s, 0, -s), c + new Vector3(s, 0, s), colour);
                RL.DrawLine3D(c + new Vector3(-s, 0, s), c + new Vector3(s, 0, -s), colour);
            }
    }

    private void Draw2D(World world, RaylibApp app)
    {
        if (!Visible) return;
        float x = RL.GetScreenWidth() - 430;
        RL.DrawRectangle((int)x - 10, 10, 420, 92, new Color(0, 0, 0, 150));
        app.Fonts.Draw("F4 physics view", new Vector2(x, 16), 22, Rgba.White);
        app.Fonts.Draw("green solid  yellow trigger  orange body", new Vector2(x, 44), 18, new Rgba(0.9f, 0.9f, 0.8f));
        app.Fonts.Draw("red x: blocked cell  orange x: too steep", new Vector2(x, 68), 18, new Rgba(0.9f, 0.9f, 0.8f));
    }
}
