namespace Trenchline.Engine.Physics;

// The layer matrix: which layers have contacts with which.
public sealed partial class PhysicsWorld
{
    /// <summary>Stops (or restores) trigger and collision contacts between two layers. Queries use masks instead.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore) { _ignore[a] |= 1u << b; _ignore[b] |= 1u << a; }
        else { _ignore[a] &= ~(1u << b); _ignore[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) { CheckLayer(a); CheckLayer(b); return (_ignore[a] & (1u << b)) != 0; }

    public bool LayersCollide(int a, int b) => (_ignore[a] & (1u << b)) == 0;

    private static void CheckLayer(int l)
    {
        if ((uint)l >= 32) throw new ArgumentOutOfRangeException(nameof(l), "layers are 0..31");
    }
}
