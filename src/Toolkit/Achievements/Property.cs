using Trenchline.Engine.Content;

namespace FenwoldTools.Achievements;

/// <summary>A named counter achievements are made of (enemies killed, waves passed ...); its identity is its asset name.</summary>
public sealed class Property : ContentAsset
{
    public string DisplayName = "";
}
