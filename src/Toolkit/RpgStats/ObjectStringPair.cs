using Trenchline.Engine.Content;

namespace FenwoldTools;

/// <summary>A text keyed by a design-time object, for per-nation names and texts.</summary>
public sealed class ObjectStringPair
{
    public ContentAsset? Key;
    public string Value = "";
}
