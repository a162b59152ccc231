using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>How the floating texts of one kind of event look and move.</summary>
public sealed class EventTypeSettings
{
    /// <summary>Speed of the text's drift.</summary>
    [ContentRange(0, 100)] public float maxRandomSpeed = 1f;
    /// <summary>Added to where the event happened.</summary>
    public Vector3 offset = new(0f, 2f, 0f);
    public Rgba color = Rgba.Yellow;
    [ContentRange(0, 60)] public float timeToLive = 2f;
}
