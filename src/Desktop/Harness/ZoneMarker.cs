/*
 * Counts the colliders inside a trigger and retints the object's ShapeRenderer on each enter and
 * exit, so the tint returns to white only when the count is back at zero.
 */
using FenwoldDevelopment.TopDownGame.Scenes;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.Terrain;

namespace Trenchline.Desktop.Harness;

/// <summary>Brightens its zone while anything is inside it.</summary>
public sealed class ZoneMarker : Component, ITriggerListener
{
    private int _inside;

    public int Inside => _inside;

    public void OnTriggerEnter(Collider other) { _inside++; Tint(); }

    /// <summary>
    /// The clamp keeps an unmatched exit from making the count negative.
    /// </summary>
    public void OnTriggerExit(Collider other) { _inside = Math.Max(0, _inside - 1); Tint(); }

    private void Tint()
    {
        var r = GetComponent<ShapeRenderer>();
        if (r != null) r.Tint = _inside > 0 ? new Rgba(1.6f, 1.3f, 0.8f) : Rgba.White;
    }
}
