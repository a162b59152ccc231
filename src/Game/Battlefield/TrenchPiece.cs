using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// One look of a trench section: which neighbours it joins (+x right, +z up, −x left, −z down), the model
/// shown for it and how far that model is turned about the vertical. A section has sixteen, one per pattern
/// of neighbours, at index right + 2·up + 4·left + 8·down.
/// </summary>
public sealed class TrenchPiece
{
    public bool Right, Up, Left, Down;
    public SceneObject? Obj;
    /// <summary>Degrees about the vertical, in world space, applied when the piece is shown.</summary>
    public float Rotation;

    public static int IndexOf(bool right, bool up, bool left, bool down) => (right ? 1 : 0) + (up ? 2 : 0) + (left ? 4 : 0) + (down ? 8 : 0);

    /// <summary>The piece whose four flags are the bits of <paramref name="index"/>.</summary>
    public static TrenchPiece FromIndex(int index) => new()
    {
        Right = (index & 1) != 0,
        Up = (index & 2) != 0,
        Left = (index & 4) != 0,
        Down = (index & 8) != 0,
    };
}
