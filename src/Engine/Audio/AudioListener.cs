using Trenchline.Engine.Rendering;

namespace Trenchline.Engine.Audio;

/// <summary>Where sound is heard from: the object carrying it, or else the camera.</summary>
public sealed class AudioListener : Component
{
}
