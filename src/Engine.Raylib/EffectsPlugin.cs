/*
 * Turns the world's active effects into raylib quads once a frame. Attach builds three small
 * textures and puts Draw first among the app's overlays; Detach releases the textures. Draw
 * collects the effects into reused lists, then goes from ground marks and lines to additive glows
 * and tracers, and last to particles. All shapes end in a few quad helpers, and most of them use
 * one shared texture so that raylib can batch them. Draw changes global render state, so pending
 * quads must be flushed before a depth setting changes, and the settings are put back at the end.
 */
using System.Numerics;
using Raylib_cs;
using Trenchline.Engine.Terrain;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Trenchline.Engine.Raylib;

/// <summary>
/// Draws the visual effects after the lit scene, against its depth: ground decals, circle sectors, lines and
/// arrows, light glows, tracers and particles (soft camera-facing quads; fire and flashes add light).
/// </summary>
public sealed class EffectsPlugin : IWindowPlugin
{
    private Texture2D _soft, _crater, _scorch;
    /// <summary>
    /// True only between Attach and Detach, so a Detach without an Attach, or a second one, unloads
    /// nothing.
    /// </summary>
    private bool _loaded;

    public int Order => -10;

    /// <summary>
    /// Needs an open window, because raylib can upload textures only with a graphics context.
    /// </summary>
    public void Attach(RaylibApp app, GameContext context)
    {
        _soft = MakeSoft();
        _crater = MakeMark(crater: true);
        _scorch = MakeMark(crater: false);
        foreach (var t in new[] { _soft, _crater, _scorch }) RL.SetTextureFilter(t, TextureFilter.Bilinear);
        _loaded = true;
        // Index 0 puts the effects ahead of the overlays already in the list, so those are drawn
        // over them.
        app.Overlays.Insert(0, (world, a) => Draw(world, a.Renderer));
    }

    public void Detach()
    {
        if (!_loaded) return;
        RL.UnloadTexture(_soft); RL.UnloadTexture(_crater); RL.UnloadTexture(_scorch);
        _loaded = false;
    }

    // One texture for everything but the ground marks, so the batch is not cut at every change of texture:
    // a soft round spot above (glows, smoke, sparks, light on the ground) and, below a clear gap, a solid
    // white strip that untextured quads (tracers, lines, sectors) sample in its middle.
    private const int SoftSize = 64, SoftHeight = 68;
    /// <summary>
    /// The v coordinate where the spot ends: 64 / 68, about 0.94. Quad stops there, short of the
    /// clear gap and the strip.
    /// </summary>
    private const float SpotV = SoftSize / (float)SoftHeight;
    /// <summary>
    /// v is 67 / 68, the border between the two white rows 66 and 67. Bilinear filtering there
    /// blends white with white only; a point nearer the gap would mix in clear pixels. Changing the
    /// strip's height means moving this point too.
    /// </summary>
    private static readonly Vector2 SolidUv = new(0.5f, (SoftHeight - 1f) / SoftHeight);

    /// <summary>The soft spot (white, fading out linearly from the centre to the edge) with the solid strip under it.</summary>
    private static Texture2D MakeSoft()
    {
        // The clear background is white with zero alpha rather than black, so filtering across an
        // edge fades the spot without darkening it.
        var img = RL.GenImageColor(SoftSize, SoftHeight, new Color(255, 255, 255, 0));
        float radius = SoftSize / 2f;
        for (int y = 0; y < SoftSize; y++)
            for (int x = 0; x < SoftSize; x++)
            {
                float d = MathF.Sqrt((x - radius) * (x - radius) + (y - radius) * (y - radius));
                // Clamped because the corners lie farther out than the radius. Halfway out, 16
                // pixels from the centre, f is 0.5 and the alpha 127; at 32 pixels and beyond it
                // is 0.
                float f = Math.Clamp(d / radius, 0f, 1f);
                RL.ImageDrawPixel(ref img, x, y, new Color(255, 255, 255, (int)(255 * (1f - f))));
            }
        // Fills rows 66 and 67, leaving rows 64 and 65 clear as the gap under the spot.
        for (int y = SoftHeight - 2; y < SoftHeight; y++)
            for (int x = 0; x < SoftSize; x++) RL.ImageDrawPixel(ref img, x, y, new Color(255, 255, 255, 255));
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        return tex;
    }

    /// <summary>A ground mark: a crater has a dark pit and a lighter rim of thrown earth; a scorch is a soft dark blot.</summary>
    private static Texture2D MakeMark(bool crater)
    {
        const int n = 64;
        var img = RL.GenImageColor(n, n, new Color(0, 0, 0, 0));
        // The seeds are constants, one per kind of mark, so neither depends on the world's own
        // random source.
        var rng = new EffectRandom(crater ? 7u : 11u);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Pixel centres mapped to -1..1: for x = 0 that is 0.5 / 64 * 2 - 1, about -0.98.
                // A radius of 1 therefore touches the texture's sides, and the random factor below
                // roughens the outline.
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy) * (0.92f + 0.16f * rng.Value());
                Color c;
                if (crater)
                {
                    // Alpha falls from 235 in the middle to about 183 at 0.55. The rim then starts
                    // at 200 and reaches 100 at 0.85, where the outer band takes over at the same
                    // 100 and fades to 0 at 1, so no step shows on the outside.
                    if (r < 0.55f) c = new Color(45, 35, 26, (int)(235 * (1 - r * 0.4f)));
                    else if (r < 0.85f) c = new Color(120, 98, 70, (int)(200 * (1 - (r - 0.55f) / 0.3f * 0.5f)));
                    else if (r < 1f) c = new Color(110, 92, 66, (int)(100 * (1 - (r - 0.85f) / 0.15f)));
                    else continue;
                }
                else
                {
                    if (r >= 1f) continue;
                    // Fades with the square of the radius, so the blot stays dark well out from
                    // its middle: alpha 210 at the centre, 157 at half the radius, 0 at the edge.
                    c = new Color(20, 18, 16, (int)(210 * (1 - r * r)));
                }
                RL.ImageDrawPixel(ref img, x, y, c);
            }
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        return tex;
    }

    /// <summary>
    /// Scratch lists that Draw refills at its start; their contents mean nothing between frames.
    /// </summary>
    private readonly List<Decal> _decals = new();
    private readonly List<CircleSector> _sectors = new();
    private readonly List<LineEffect> _lines = new();
    private readonly List<PointLight> _lights = new();
    private readonly List<ParticleEffect> _particles = new();

    /// <summary>
    /// Clears before filling, so effects of the last frame, or of another world, are not drawn
    /// again.
    /// </summary>
    private static List<T> Refill<T>(World world, List<T> list) where T : class
    {
        list.Clear();
        world.GetActive(list);
        return list;
    }

    /// <summary>
    /// The order of the passes matters: with depth writes off, a later pass covers or brightens an
    /// earlier one wherever both pass the depth test.
    /// </summary>
    private void Draw(World world, SceneRenderer renderer)
    {
        var rig = world.FirstActive<CameraRig>();
        if (rig is null) return;
        // lists kept from frame to frame: the draw runs every frame
        var decals = Refill(world, _decals);
        var sectors = Refill(world, _sectors);
        var lines = Refill(world, _lines);
        var lights = Refill(world, _lights);
        var particles = Refill(world, _particles);
        world.Services.TryGet<EffectsSystem>(out var fx);
        var ground = world.Services.TryGet<TerrainBehaviour>(out var terrain) && terrain.HasData ? terrain.Data : null;
        // Leaves before any render state is touched when there is nothing to draw. A new kind of
        // effect has to be counted here, or it will not show when it is alone.
        if (decals.Count + sectors.Count + lines.Count + lights.Count + particles.Count == 0 && (fx is null || fx.Flashes.Count + fx.Tracers.Count == 0)) return;

        var eye = rig.Position;
        var forward = Vector3.Normalize(rig.Target - eye);
        // The camera's axes for the billboards. Looking along +Z, right comes out as +X and up as
        // +Y.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);

        RL.BeginMode3D(renderer.Camera);
        // Mirrors X for everything drawn in this pass. A mirror reverses the winding of each quad,
        // so culling has to be off as well.
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.DisableBackfaceCulling();
        // Effects are still tested against the scene's depth but do not write their own, so one
        // translucent quad cannot cut a hole in another drawn after it.
        Rlgl.DisableDepthMask();

        foreach (var d in decals)
        {
            if (!d.IsActiveAndEnabled || d.Alpha <= 0f) continue;
            var tex = d.Kind == DecalKind.Crater ? _crater : _soft;
            if (d.Kind == DecalKind.Scorch) tex = _scorch;
            var c = d.Colour.WithAlpha(d.Colour.A * d.Alpha);
            // The crater texture already holds its earth colours, so the tint becomes white and
            // only the faded alpha is kept. The other marks take the decal's colour.
            if (d.Kind == DecalKind.Crater) c = new Rgba(1, 1, 1, c.A);
            // Only the heading counts on the ground. A decal facing straight up or down has no
            // heading left once Y is dropped, and takes +Z.
            var fw = d.Transform.Forward; fw.Y = 0; fw = fw.LengthSquared() > 1e-6f ? Vector3.Normalize(fw) : Vector3.UnitZ;
            var rt = new Vector3(fw.Z, 0, -fw.X);
            DrapedQuad(ground, tex.Id, d.Transform.Position, rt * d.Size.X * 0.5f, fw * d.Size.Y * 0.5f, c, 0.05f);
        }

        foreach (var s in sectors)
        {
            if (!s.IsActiveAndEnabled) continue;
            var tris = s.Triangles();
            // Each three points make one triangle; an incomplete group at the end is left out.
            for (int i = 0; i + 2 < tris.Count; i += 3) Triangle(tris[i], tris[i + 1], tris[i + 2], s.Colour);
            if (s.EdgeColour.A > 0f) SectorEdge(s);
        }

        // outlines under their lines: a stable order by sort order, kept from frame to frame
        IEnumerable<LineEffect> ordered = lines;
        // Sorting is paid for only when some line has a sort order other than 0. OrderBy is
        // stable, so equal orders keep the list's sequence; it also runs lazily, so the list must
        // not change before the second pass below has used it.
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].SortOrder != 0) { ordered = lines.OrderBy(l => l.SortOrder); break; }
        foreach (var l in ordered)
        {
            if (!l.IsActiveAndEnabled || l.OnTop) continue;
            _points.Clear();
            _points.AddRange(l.WorldPoints);
            DrawLine(_points, l);
        }
        // lines the player draws stay in sight over pits, rims and units
        bool anyOnTop = false;
        foreach (var l in lines) if (l.OnTop && l.IsActiveAndEnabled) { anyOnTop = true; break; }
        if (anyOnTop)
        {
            // Batched quads are drawn with the depth state in force when they are flushed.
            // Flushing here keeps the earlier shapes depth-tested; the flush after the loop draws
            // the on-top lines before the test returns.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            foreach (var l in ordered)
            {
                if (!l.OnTop || !l.IsActiveAndEnabled) continue;
                _points.Clear();
                _points.AddRange(l.WorldPoints);
                DrawLine(_points, l);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }

        // glows add light to the ground and the air
        RL.BeginBlendMode(BlendMode.Additive);
        double time = world.Time.Time;
        foreach (var light in lights)
        {
            if (!light.IsActiveAndEnabled) continue;
            // Strength above 1 adds nothing to the glow, since the alpha uses at most 1: 0.5 gives
            // alpha 0.225, while 1 and 1.5 both give 0.45.
            float k = Math.Clamp(light.CurrentIntensity(time), 0f, 2f);
            var p = light.Transform.Position;
            DrapedQuad(ground, _soft.Id, new Vector3(p.X, 0f, p.Z), Vector3.UnitX * light.Range, Vector3.UnitZ * light.Range, light.Colour.WithAlpha(0.45f * Math.Min(1f, k)), 0.06f);
        }
        if (fx is not null)
        {
            foreach (var f in fx.Flashes)
            {
                float k = Math.Clamp(f.Strength, 0f, 2f);
                // A flash is drawn twice: a pool of light on the ground at its full radius, and a
                // glow in the air at 0.35 of it. The pool's lift of 0.07 keeps it above decals
                // (0.05) and lights (0.06).
                DrapedQuad(ground, _soft.Id, new Vector3(f.Position.X, 0f, f.Position.Z), Vector3.UnitX * f.Radius, Vector3.UnitZ * f.Radius, f.Colour.WithAlpha(0.6f * Math.Min(1f, k)), 0.07f);
                Billboard(_soft.Id, f.Position, right, up, f.Radius * 0.35f, f.Colour.WithAlpha(0.7f * Math.Min(1f, k)));
            }
            foreach (var t in fx.Tracers)
            {
                var (tail, head) = t.Segment;
                // A faint band 2.5 times as wide goes under the tracer's core and, being additive,
                // reads as a halo around it.
                Streak(tail, head, t.Width * 2.5f, t.Colour.WithAlpha(0.35f), eye);
                Streak(tail, head, t.Width, t.Colour, eye);
            }
        }
        RL.EndBlendMode();

        // particles: smoke and dust first (they cover), then the additive ones
        foreach (var blend in ParticleBlends)
        {
            if (blend == ParticleBlend.Additive) RL.BeginBlendMode(BlendMode.Additive);
            foreach (var e in particles)
            {
                // Each effect is drawn in the pass of its own blend mode, so it is skipped in the
                // other one.
                if (!e.IsActiveAndEnabled || e.ParticleCount == 0 || e.Settings.Blend != blend) continue;
                var ps = e.Particles;
                // back to front for alpha blending (the buffers are kept from frame to frame)
                if (_order.Length < ps.Length) { _order = new int[ps.Length]; _depth = new float[ps.Length]; }
                var order = _order.AsSpan(0, ps.Length);
                for (int i = 0; i < order.Length; i++) order[i] = i;
                if (blend == ParticleBlend.Alpha)
                {
                    var depth = _depth.AsSpan(0, ps.Length);
                    // Depth along the view, negated so that an ascending sort puts the farthest
                    // first: particles 3 and 10 away get -3 and -10, and the one at 10 is drawn
                    // first. The sort carries the indices along and leaves the particles in place.
                    // It orders them within one effect, not between effects. Additive particles
                    // skip it, as a sum does not depend on order.
                    for (int i = 0; i < depth.Length; i++) depth[i] = -Vector3.Dot(ps[i].Position - eye, forward);
                    depth.Sort(order);
                }
                foreach (int i in order)
                {
                    var p = ps[i];
                    // Faster than about 0.7 a second, a particle becomes a streak covering 0.06
                    // seconds of its travel: 0.6 long at a speed of 10. Slower ones would give a
                    // stub, so they stay round.
                    if (e.Settings.Stretch && p.Velocity.LengthSquared() > 0.5f)
                        Streak(p.Position - p.Velocity * 0.03f, p.Position + p.Velocity * 0.03f, p.Size, p.Colour, eye);
                    else Billboard(_soft.Id, p.Position, right, up, p.Size * 0.5f, p.Colour);
                }
            }
            if (blend == ParticleBlend.Additive) RL.EndBlendMode();
        }

        // Flushes the last quads while depth writes and culling are still off, then restores both
        // for whatever is drawn next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    /// <summary>
    /// The order here is the drawing order: covering particles first, so that glowing ones are not
    /// hidden behind smoke drawn later.
    /// </summary>
    private static readonly ParticleBlend[] ParticleBlends = { ParticleBlend.Alpha, ParticleBlend.Additive };
    /// <summary>
    /// Scratch for one line's points, refilled before each DrawLine so that it can index them.
    /// </summary>
    private readonly List<Vector3> _points = new();
    private int[] _order = Array.Empty<int>();
    private float[] _depth = Array.Empty<float>();

    /// <summary>
    /// Sets rlgl's current colour, which holds for the vertices that follow until it is set again.
    /// </summary>
    private static void Colour(Rgba c)
    {
        var k = Convert.ToColor(c);
        Rlgl.Color4ub(k.R, k.G, k.B, k.A);
    }

    /// <summary>A textured quad: the soft spot (its part of the shared texture) or a ground mark.</summary>
    private void Quad(uint tex, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba colour)
    {
        // The soft texture ends at the spot's lower edge; a ground mark fills its own texture down
        // to v = 1.
        float v = tex == _soft.Id ? SpotV : 1f;
        // the texture after Begin: a change of draw mode resets it
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Colour(colour);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, v); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, v); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    /// <summary>An untextured quad, from the solid strip of the shared texture so it joins the same batch.</summary>
    private void SolidQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba colour)
    {
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(_soft.Id);
        Colour(colour);
        // All four corners read the same white point, so the quad shows its plain colour with no
        // gradient from the texture.
        Rlgl.TexCoord2f(SolidUv.X, SolidUv.Y); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(SolidUv.X, SolidUv.Y); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(SolidUv.X, SolidUv.Y); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(SolidUv.X, SolidUv.Y); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    /// <summary>A triangle as a quad with its last corner twice: quads and triangles then share one batch.</summary>
    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba colour) => SolidQuad(a, b, c, c, colour);

    /// <summary>
    /// The corners go round the edge in turn; swapping two of them would fold the quad into a bow
    /// tie.
    /// </summary>
    private void GroundQuad(uint tex, Vector3 centre, Vector3 halfX, Vector3 halfZ, Rgba colour) =>
        Quad(tex, centre - halfX - halfZ, centre - halfX + halfZ, centre + halfX + halfZ, centre + halfX - halfZ, colour);

    /// <summary>
    /// A mark on the ground laid over the terrain's relief (and into its pits) a little above it, in cells of
    /// about a metre: a flat quad would cut into the swells and show only in patches.
    /// </summary>
    private void DrapedQuad(TerrainData? ground, uint tex, Vector3 centre, Vector3 halfX, Vector3 halfZ, Rgba colour, float lift)
    {
        if (ground is null) { GroundQuad(tex, centre + new Vector3(0, lift, 0), halfX, halfZ, colour); return; }
        // The longer side sets the cell count for both directions, from 1 to 8. A half size of 3
        // gives 6 cells of 1 each; a half size of 10 asks for 20, gets 8, and so has cells of 2.5.
        int n = Math.Clamp((int)MathF.Ceiling(2f * MathF.Max(halfX.Length(), halfZ.Length())), 1, 8);
        // Corner (i, j) of the grid: 0 is one edge and n the opposite one. Height comes from the
        // terrain, not from the centre's Y, and neighbouring cells compute shared corners alike,
        // so no cracks open between them.
        Vector3 At(int i, int j)
        {
            var p = centre + halfX * (2f * i / n - 1f) + halfZ * (2f * j / n - 1f);
            return new Vector3(p.X, ground.SampleHeight(p.X, p.Z) + lift, p.Z);
        }
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Colour(colour);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float u0 = (float)i / n, u1 = (float)(i + 1) / n, v0 = (float)j / n, v1 = (float)(j + 1) / n;
                var a = At(i, j); var b = At(i, j + 1); var c = At(i + 1, j + 1); var d = At(i + 1, j);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }
        Rlgl.End();
    }

    /// <summary>
    /// half is half the side of the square, measured along the camera's right and up axes.
    /// </summary>
    private void Billboard(uint tex, Vector3 centre, Vector3 right, Vector3 up, float half, Rgba colour) =>
        Quad(tex, centre - right * half + up * half, centre - right * half - up * half, centre + right * half - up * half, centre + right * half + up * half, colour);

    /// <summary>A flat band between two points turned towards the camera (tracers, sparks).</summary>
    private void Streak(Vector3 a, Vector3 b, float width, Rgba colour, Vector3 eye)
    {
        var dir = b - a;
        if (dir.LengthSquared() < 1e-8f) return;
        // Perpendicular to both the streak and the line from its middle to the eye, so the band
        // shows its full width. The product vanishes when the streak points straight at the eye,
        // and nothing is drawn.
        var side = Vector3.Cross(dir, eye - (a + b) * 0.5f);
        if (side.LengthSquared() < 1e-8f) return;
        side = Vector3.Normalize(side) * (width * 0.5f);
        SolidQuad(a - side, a + side, b + side, b - side, colour);
    }

    /// <summary>
    /// A band lying flat, widened sideways on the ground plane. Its ends keep their own heights,
    /// but a purely vertical segment has no sideways direction and is not drawn.
    /// </summary>
    private void Band(Vector3 a, Vector3 b, float width, Rgba colour)
    {
        var d = b - a; d.Y = 0;
        if (d.LengthSquared() < 1e-8f) return;
        var side = Vector3.Normalize(new Vector3(d.Z, 0, -d.X)) * (width * 0.5f);
        SolidQuad(a - side, a + side, b + side, b - side, colour);
    }

    private void DrawLine(List<Vector3> pts, LineEffect l)
    {
        if (pts.Count < 2) return;
        var lift = new Vector3(0, l.Lift, 0);
        // A closed line has one more segment, from the last point back to the first, which the
        // modulo below provides.
        int segs = l.Closed ? pts.Count : pts.Count - 1;
        float total = 0;
        for (int i = 0; i < segs; i++) total += Vector3.Distance(pts[i], pts[(i + 1) % pts.Count]);
        float run = 0;
        Vector3 last = pts[^1], beforeLast = pts[^2];
        // The head takes at most half of the line's length, so a short arrow keeps some shaft.
        // Closed lines get no head.
        float headLen = l.ArrowHead > 0 && !l.Closed ? MathF.Min(l.ArrowHead, total * 0.5f) : 0f;
        for (int i = 0; i < segs; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Count];
            float len = Vector3.Distance(a, b);
            // Shortens the last segment to end at the base of the head: with length 5 and head 1
            // it keeps 4 / 5. A last segment no longer than the head stays whole.
            if (headLen > 0 && i == segs - 1 && len > headLen) b = a + (b - a) * ((len - headLen) / len);
            // Each segment has one flat colour, the mean of the gradient at its two ends. Two
            // equal segments take the blend at 0.25 and 0.75. The checks on total avoid dividing
            // by zero when all points coincide.
            var c0 = l.EndColour is { } e ? Rgba.Lerp(l.Colour, e, total > 0 ? run / total : 0) : l.Colour;
            run += len;
            var c1 = l.EndColour is { } e2 ? Rgba.Lerp(l.Colour, e2, total > 0 ? run / total : 1) : l.Colour;
            Band(a + lift, b + lift, l.Width, Rgba.Lerp(c0, c1, 0.5f));
            // A disc as wide as the line fills the notch where two bands meet at an angle. The
            // free end of an open line gets none.
            if (i < segs - 1 || l.Closed) Disc(b + lift, l.Width * 0.5f, Rgba.Lerp(c0, c1, 0.5f));
        }
        if (headLen > 0)
        {
            var dir = last - beforeLast; dir.Y = 0;
            if (dir.LengthSquared() > 1e-6f)
            {
                dir = Vector3.Normalize(dir);
                var side = new Vector3(dir.Z, 0, -dir.X) * (headLen * 0.6f);
                // The tip stays on the line's real last point and the base lies headLen behind it,
                // 1.2 times as wide as the head is long.
                var baseP = last - dir * headLen + lift;
                var tip = last + lift;
                Triangle(tip, new Vector3(baseP.X + side.X, baseP.Y, baseP.Z + side.Z), new Vector3(baseP.X - side.X, baseP.Y, baseP.Z - side.Z), l.EndColour ?? l.Colour);
            }
        }
    }

    /// <summary>
    /// A flat fan of ten triangles, 36 degrees each, in the ground plane.
    /// </summary>
    private void Disc(Vector3 c, float r, Rgba colour)
    {
        const int n = 10;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.PI * 2 / n, a1 = (i + 1) * MathF.PI * 2 / n;
            Triangle(c, new Vector3(c.X + MathF.Sin(a0) * r, c.Y, c.Z + MathF.Cos(a0) * r), new Vector3(c.X + MathF.Sin(a1) * r, c.Y, c.Z + MathF.Cos(a1) * r), colour);
        }
    }

    private void SectorEdge(CircleSector s)
    {
        // Slightly above the sector's own lift, so the outline does not flicker against the fill.
        var c = s.Transform.Position + new Vector3(0, s.Lift + 0.005f, 0);
        float deg = s.Degrees, yaw = s.Transform.Yaw;
        // About one piece for every 6 degrees, at least two: a 90 degree sector gets 15.
        int n = Math.Max(2, (int)(deg / 6f));
        // d runs from 0 at one side of the sector to deg at the other, centred on the yaw; an
        // angle of 0 points along +Z.
        Vector3 At(float d, float r) { float a = (yaw - deg * 0.5f + d) * MathX.Deg2Rad; return c + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r); }
        // The outline widens with the radius, 0.15 at radius 10, and stays at 0.06 for radii up to
        // 4.
        float w = MathF.Max(0.06f, s.Radius * 0.015f);
        for (int i = 0; i < n; i++) Band(At(deg * i / n, s.Radius), At(deg * (i + 1) / n, s.Radius), w, s.EdgeColour);
        // Straight sides run from the centre, so only a pie slice gets them: a full circle has no
        // sides, and a sector with an inner radius gets an inner arc instead.
        if (deg < 360f && s.InnerRadius <= 0f)
        {
            Band(c, At(0, s.Radius), w, s.EdgeColour);
            Band(c, At(deg, s.Radius), w, s.EdgeColour);
        }
        if (s.InnerRadius > 0f) for (int i = 0; i < n; i++) Band(At(deg * i / n, s.InnerRadius), At(deg * (i + 1) / n, s.InnerRadius), w, s.EdgeColour);
    }
}
