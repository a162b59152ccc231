using Trenchline.Engine.Content;
using Trenchline.Engine.Icons;

namespace FenwoldTools.Medals;

/// <summary>Paints medal cloths from their stripes: vertical bands across a square picture that ribbons and medals stretch.</summary>
public static class MedalCloth
{
    /// <summary>The stripes left to right: as listed, then mirrored when the cloth is symmetric.</summary>
    public static IReadOnlyList<ColorData> Stripes(MedalDefinition medal)
    {
        var stripes = medal.Colors.Where(c => c is not null && c.Width > 0).ToList();
        if (medal.IsSymmetric) stripes.AddRange(Enumerable.Reverse(stripes).ToList());
        return stripes;
    }

    /// <summary>The cloth picture of a medal, under its <see cref="MedalDefinition.SpriteName"/>.</summary>
    public static IconDefinition Paint(MedalDefinition medal)
    {
        var stripes = Stripes(medal);
        var b = new IconBuilder();
        float total = stripes.Sum(s => s.Width), x = 0f;
        // a hair of overlap so no seam of the background shows between two bands
        const float Overlap = 0.004f;
        foreach (var s in stripes)
        {
            float w = s.Width / total;
            b.Rect(x, 0f, w + Overlap, 1f, s.Color);
            x += w;
        }
        return new IconDefinition(medal.SpriteName, "medal", b.Build());
    }

    /// <summary>Adds the cloth picture of every medal of the content to the library.</summary>
    public static IconLibrary AddAll(IconLibrary library, ContentDatabase content)
    {
        foreach (var medal in content.All<MedalDefinition>())
            if (medal.Colors.Length > 0) library.Add(Paint(medal));
        return library;
    }
}
