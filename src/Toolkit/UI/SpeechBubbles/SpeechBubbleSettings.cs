using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldTools.UI;

/// <summary>The bubble template of one type.</summary>
public sealed class SpeechbubbleTemplate
{
    public const int MaxReserve = 1000;
    public SpeechbubbleType type;
    public TemplateAsset? template;
    /// <summary>Bubbles of the type a battle makes while it loads, so that a crowd talking at once takes them from the pool.</summary>
    public int reserve;
}

/// <summary>
/// How the speech bubbles of a scene look (kind "speechBubbles"): a template for every type, the colour and
/// lifetime used when a caller leaves them out, and a scale for every bubble.
/// </summary>
public sealed class SpeechBubbleSettings : ContentAsset
{
    public const string DefaultName = "Speech bubbles";

    public Rgba DefaultColor = Rgba.White;
    [ContentRange(0.01, 3600)] public float DefaultTimeToLive = 1f;
    [ContentRange(0.01, 100)] public float SizeMultiplier = 1f;
    public List<SpeechbubbleTemplate> Templates = new();

    public override void Validate(ContentReport report)
    {
        foreach (var type in Enum.GetValues<SpeechbubbleType>())
        {
            int n = Templates.Count(t => t is not null && t.type == type);
            // every type is said by someone in a battle: a missing look must fail here, not at the first bubble
            report.Check(n > 0, nameof(Templates), $"the {type} bubble has no template");
            report.Check(n <= 1, nameof(Templates), $"the {type} bubble has more than one template");
        }
        foreach (var t in Templates)
            if (t is not null)
            {
                report.Check(t.template is not null, nameof(Templates), $"the {t.type} bubble names no template");
                report.Check(t.reserve is >= 0 and <= SpeechbubbleTemplate.MaxReserve, nameof(Templates), $"the {t.type} bubble reserves from 0 to {SpeechbubbleTemplate.MaxReserve}");
            }
    }
}
