using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI;

/// <summary>
/// Whether a world is looked at: the window measures text with its own font and installs that measurer in the
/// context. Displays that only matter on screen (floating labels, meters, rings, markers) build nothing and do
/// no per-frame work without one, so headless battles and benchmarks pay nothing for them.
/// </summary>
public static class FeedbackDisplays
{
    public static bool AreShown(World world) =>
        world.Context is { } context && context.Services.TryGet<ITextMeasurer>(out _);
}
