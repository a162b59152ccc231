using Trenchline.Engine.Content;

namespace FenwoldTools.Achievements;

/// <summary>What an achievement gives: a one-time reward or a lasting bonus. Its text is its description.</summary>
public abstract class AbstractAchievementEffect : ContentAsset
{
    public bool _isSecret = true;

    public bool IsSecret => _isSecret;

    public abstract override string ToString();
}
