using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Input;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Rendering;

namespace FenwoldTools.ObjectSelection;

/// <summary>
/// The ray from the scene's camera through the pointer, cast once a frame for each set of layers: every unit
/// evaluates the same release, and three hundred of them must not cast three hundred rays.
/// </summary>
public sealed class PointerRay
{
    private readonly World _world;
    private readonly List<Entry> _entries = new();

    private struct Entry
    {
        public int Frame, Mask;
        public TriggerQuery Triggers;
        public Vector2 Pointer;
        public bool Hit;
        public RaycastHit Result;
    }

    private PointerRay(World world) => _world = world;

    /// <summary>The world's shared ray, made on first use.</summary>
    public static PointerRay Of(World world)
    {
        if (world.Services.TryGet<PointerRay>(out var ray)) return ray;
        return world.Services.Install(new PointerRay(world));
    }

    /// <summary>
    /// Where the pointer is for the battlefield: the first touch, else where the last finger lifted in this
    /// frame (no touch is left to say where), else the mouse.
    /// </summary>
    public static Vector2 PointerPosition(InputState input) => input.PrimaryPosition;

    /// <summary>The camera ray under the pointer; false without a camera.</summary>
    public bool Ray(out Vector3 origin, out Vector3 direction)
    {
        origin = direction = default;
        var rig = _world.FirstActive<CameraRig>();
        if (rig is null) return false;
        (origin, direction) = rig.ScreenRay(PointerPosition(_world.Input), _world.Input.ScreenSize);
        return true;
    }

    /// <summary>The first hit under the pointer on the layers, cast at most once a frame per layers, trigger rule and pointer position.</summary>
    public bool Cast(int layerMask, TriggerQuery triggers, out RaycastHit hit)
    {
        int frame = _world.Time.FrameCount;
        var pointer = PointerPosition(_world.Input);
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Mask != layerMask || e.Triggers != triggers) continue;
            if (e.Frame == frame && e.Pointer == pointer)
            {
                hit = e.Result;
                // a hit collider destroyed since the cast is no hit
                return e.Hit && EngineObject.Exists(hit.Collider);
            }
            _entries.RemoveAt(i);
            break;
        }
        var entry = new Entry { Frame = frame, Mask = layerMask, Triggers = triggers, Pointer = pointer };
        if (Ray(out var origin, out var direction))
            entry.Hit = _world.Physics().Raycast(origin, direction, out entry.Result, float.PositiveInfinity, layerMask, triggers);
        // a handful of masks at most: the oldest goes when the list is full
        if (_entries.Count >= 8) _entries.RemoveAt(0);
        _entries.Add(entry);
        hit = entry.Result;
        return entry.Hit;
    }
}
