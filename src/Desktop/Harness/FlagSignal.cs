/*
 * Counts a flash after every Period seconds and switches the tint of the ShapeRenderer on the same
 * object, in an endless routine begun in OnStart.
 */
using FenwoldDevelopment.TopDownGame.Scenes;
using System.Collections;
using Trenchline.Engine;
using Trenchline.Engine.Input;
using Trenchline.Engine.Rendering;

namespace Trenchline.Desktop.Harness;

/// <summary>A routine that flashes the flag between its colour and white every second.</summary>
public sealed class FlagSignal : Component
{
    public float Period = 1f;
    public int Flashes { get; private set; }

    protected override void OnStart() => StartRoutine(Flash());

    private IEnumerator Flash()
    {
        var r = GetComponent<ShapeRenderer>();
        while (true)
        {
            yield return new WaitSeconds(Period);
            Flashes++;
            // Odd counts raise the tint to 1.6 and even ones set it to white; without a renderer
            // only the count goes on.
            if (r != null) r.Tint = Flashes % 2 == 0 ? Rgba.White : new Rgba(1.6f, 1.6f, 1.6f);
        }
    }
}
