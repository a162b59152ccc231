using Trenchline.Engine;
using Trenchline.Engine.Icons;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>The speed buttons' icons: two bars to pause, a triangle to play, two and three triangles to go faster.</summary>
public static class SpeedIcons
{
    public const string Pause = "icon.speed.pause", Play = "icon.speed.play", Fast = "icon.speed.fast", Faster = "icon.speed.faster", Fastest = "icon.speed.fastest";

    public static bool Has(string name) => name is Pause or Play or Fast or Faster or Fastest;

    /// <summary>The icon of the n-th faster speed (0 is the first above normal).</summary>
    public static string ForFaster(int n) => n <= 0 ? Fast : n == 1 ? Faster : Fastest;

    /// <summary>Adds the icons to the context's library when it lacks them.</summary>
    public static void Install(GameContext? context)
    {
        if (context is null || !context.Services.TryGet<IconLibrary>(out var library) || library.Has(Pause)) return;
        library.Add(Make(Pause, b => b.Rect(0.24f, 0.18f, 0.18f, 0.64f).Rect(0.58f, 0.18f, 0.18f, 0.64f)));
        library.Add(Make(Play, b => b.Poly(null, 0.28f, 0.16f, 0.82f, 0.5f, 0.28f, 0.84f)));
        library.Add(Make(Fast, b => Triangles(b, 2)));
        library.Add(Make(Faster, b => Triangles(b, 3)));
        library.Add(Make(Fastest, b => Triangles(b, 4)));
    }

    private static void Triangles(IconBuilder b, int count)
    {
        float width = 0.8f / count;
        for (int i = 0; i < count; i++)
        {
            float x = 0.1f + i * width;
            b.Poly(null, x, 0.22f, x + width * 1.05f, 0.5f, x, 0.78f);
        }
    }

    private static IconDefinition Make(string name, Action<IconBuilder> draw)
    {
        var b = new IconBuilder();
        draw(b);
        return new IconDefinition(name, "speed", b.Build());
    }
}
