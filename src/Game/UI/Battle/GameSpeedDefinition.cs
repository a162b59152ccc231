using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The battle's speed buttons besides pause and play: the faster speeds, slowest first.</summary>
public sealed class GameSpeedDefinition : ContentAsset
{
    /// <summary>Game-speed factors above 1, each a button.</summary>
    public List<float> Faster = new() { 2f, 3f };

    public override void Validate(ContentReport report)
    {
        for (int i = 0; i < Faster.Count; i++)
        {
            // the fixed physics step runs at most 8 times a frame: far beyond this the battle would lag behind its clock
            report.Check(Faster[i] > 1f && Faster[i] <= 8f, $"{nameof(Faster)}[{i}]", "a faster speed lies above 1 and at most 8");
            if (i > 0) report.Check(Faster[i] > Faster[i - 1], $"{nameof(Faster)}[{i}]", "the speeds go from slower to faster");
        }
        report.Check(Faster.Count <= 3, nameof(Faster), "at most three faster speeds fit beside pause and play");
    }
}
