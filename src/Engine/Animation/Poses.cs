/*
 * Turns a motion and its phase into joint poses, and those into matrices for the figure's parts.
 * PoseLibrary writes turns and shifts by joint name into a FigurePose, BlendInto can mix two such
 * poses slot by slot, and PartMatrix then chains a part's joint through its parents up to the
 * root. A FigurePose is mutable: the internal methods that write into a given pose reuse the
 * caller's object, while the public Evaluate and Blend hand them a new one.
 */
using System.Numerics;
using Trenchline.Engine.Rendering;

namespace Trenchline.Engine.Animation;

/// <summary>One joint's turn (about its pivot) and shift.</summary>
public readonly record struct JointPose(Quaternion Rotation, Vector3 Offset)
{
    /// <summary>
    /// Use this for an unmoved joint instead of default(JointPose), whose quaternion is all zeros
    /// and so is not a rotation.
    /// </summary>
    public static readonly JointPose None = new(Quaternion.Identity, Vector3.Zero);

    /// <summary>Turn in degrees: pitch about x (negative swings forward), yaw about y, roll about z.</summary>
    public static JointPose Euler(float pitch, float yaw = 0, float roll = 0, Vector3 offset = default) =>
        new(Quaternion.CreateFromYawPitchRoll(yaw * MathX.Deg2Rad, pitch * MathX.Deg2Rad, roll * MathX.Deg2Rad), offset);
}

/// <summary>
/// The pose of a procedural figure: a turn and shift per joint. Parts of a <see cref="ShapeRenderer"/> name their
/// joint ("Body", "Head", "ArmL", "ArmR", "LegL", "LegR", "Weapon"); head, arms and weapon hang on the body, body and
/// legs on the root, which moves the whole figure (lying pinned or dead). Parts without a joint follow the root.
/// </summary>
public sealed class FigurePose
{
    public const string Root = "Root", Body = "Body", Head = "Head", ArmL = "ArmL", ArmR = "ArmR", LegL = "LegL", LegR = "LegR", Weapon = "Weapon";
    /// <summary>
    /// A joint's position here is its slot in every pose's array. A name added here also needs an
    /// entry in Pivots, because JointMatrix looks the pivot up without a check once the name is
    /// found here.
    /// </summary>
    public static readonly string[] Joints = { Root, Body, Head, ArmL, ArmR, LegL, LegR, Weapon };

    /// <summary>Where each joint turns, for a figure about 1.8 m tall standing at the origin facing +z.</summary>
    public static readonly IReadOnlyDictionary<string, Vector3> Pivots = new Dictionary<string, Vector3>
    {
        [Root] = Vector3.Zero,
        [Body] = new(0, 0.8f, 0),
        [Head] = new(0, 1.45f, 0),
        [ArmL] = new(-0.32f, 1.38f, 0),
        [ArmR] = new(0.32f, 1.38f, 0),
        [LegL] = new(-0.12f, 0.8f, 0),
        [LegR] = new(0.12f, 0.8f, 0),
        [Weapon] = new(0.2f, 1.2f, 0.1f),
    };

    /// <summary>
    /// The null for Root ends the recursion in JointMatrix. Legs fall to the last arm and hang on
    /// Root, so leaning the body leaves them where they are.
    /// </summary>
    private static string? ParentOf(string joint) => joint switch
    {
        Root => null,
        Head or ArmL or ArmR or Weapon => Body,
        _ => Root,
    };

    private readonly JointPose[] _joints = new JointPose[Joints.Length];

    /// <summary>
    /// A new array holds all-zero quaternions, so the slots must be set to None before the pose is
    /// read or blended.
    /// </summary>
    public FigurePose() => Reset();

    internal void Reset() { for (int i = 0; i < _joints.Length; i++) _joints[i] = JointPose.None; }

    /// <summary>
    /// JointPose is a value type, so the two poses stay independent after the copy.
    /// </summary>
    internal void CopyFrom(FigurePose other) => Array.Copy(other._joints, _joints, _joints.Length);

    /// <summary>
    /// Gives a new pose on each read, so a caller may change the result without affecting anyone
    /// else's rest pose.
    /// </summary>
    public static FigurePose Rest => new();

    private static int IndexOf(string joint) => Array.IndexOf(Joints, joint);

    /// <summary>
    /// An unknown joint name reads as None, and writing to one is silently ignored, so a misspelt
    /// name raises no error.
    /// </summary>
    public JointPose this[string joint]
    {
        get { int i = IndexOf(joint); return i >= 0 ? _joints[i] : JointPose.None; }
        set { int i = IndexOf(joint); if (i >= 0) _joints[i] = value; }
    }

    /// <summary>
    /// Changes this pose in place and returns the same object for chaining; it makes no copy.
    /// </summary>
    public FigurePose With(string joint, JointPose pose) { this[joint] = pose; return this; }

    /// <summary>The matrix that moves a point of the figure by a joint's pose (and its parents').</summary>
    public Matrix4x4 JointMatrix(string joint)
    {
        if (joint.Length == 0) joint = Root;
        if (IndexOf(joint) < 0) return JointMatrix(Root);
        var p = Pivots[joint];
        var jp = this[joint];
        // Row vectors apply the leftmost matrix first: pivot to the origin, turn, then back with
        // the offset, which the joint's own turn therefore doesn't rotate. With LegL at pitch -90,
        // a foot at (-0.12, 0, 0) becomes (0, -0.8, 0) about the pivot, turns to (0, 0, 0.8) and
        // ends at (-0.12, 0.8, 0.8), in front of the hip.
        var local = Matrix4x4.CreateTranslation(-p) * Matrix4x4.CreateFromQuaternion(jp.Rotation) * Matrix4x4.CreateTranslation(p + jp.Offset);
        // The parent's matrix comes after the local one, so a turned body carries an arm that is
        // itself at rest.
        return ParentOf(joint) is { } parent ? local * JointMatrix(parent) : local;
    }

    /// <summary>A part's matrix relative to its object in this pose.</summary>
    public Matrix4x4 PartMatrix(ShapePart part) => part.LocalMatrix * JointMatrix(part.Joint);

    public static FigurePose Blend(FigurePose a, FigurePose b, float t) => BlendInto(a, b, t, new FigurePose());

    /// <summary>Blends into <paramref name="r"/> (which may be <paramref name="b"/>) and returns it.</summary>
    internal static FigurePose BlendInto(FigurePose a, FigurePose b, float t, FigurePose r)
    {
        t = MathX.Clamp01(t);
        // Each slot is read from both inputs before it is written, and no other slot is touched,
        // which is why the target may be one of the inputs.
        for (int i = 0; i < r._joints.Length; i++)
            r._joints[i] = new JointPose(Quaternion.Slerp(a._joints[i].Rotation, b._joints[i].Rotation, t), Vector3.Lerp(a._joints[i].Offset, b._joints[i].Offset, t));
        return r;
    }
}

/// <summary>The figure's motions as functions of their phase (0..1 through the motion).</summary>
public static class PoseLibrary
{
    public static FigurePose Evaluate(PoseKind kind, float phase) => EvaluateInto(kind, phase, new FigurePose());

    /// <summary>Writes the motion's pose at the phase into <paramref name="p"/> and returns it.</summary>
    internal static FigurePose EvaluateInto(PoseKind kind, float phase, FigurePose p)
    {
        // One phase is a full turn of the sine, so motions driven by it loop without a seam
        // between phase 1 and 0.
        float w = phase * MathF.PI * 2f;
        // The cases set only the joints they move; without the reset a reused pose would keep
        // turns from its previous motion. A kind with no case stays at rest.
        p.Reset();
        switch (kind)
        {
            case PoseKind.Idle:
                p[FigurePose.Body] = JointPose.Euler(0, offset: new Vector3(0, MathF.Sin(w) * 0.012f, 0));
                p[FigurePose.ArmL] = JointPose.Euler(-4 + MathF.Sin(w) * 2, roll: 4);
                p[FigurePose.ArmR] = JointPose.Euler(-4 + MathF.Sin(w) * 2, roll: -4);
                break;
            case PoseKind.Walk:
                p[FigurePose.LegL] = JointPose.Euler(MathF.Sin(w) * 26);
                p[FigurePose.LegR] = JointPose.Euler(-MathF.Sin(w) * 26);
                p[FigurePose.ArmL] = JointPose.Euler(-MathF.Sin(w) * 20);
                p[FigurePose.ArmR] = JointPose.Euler(MathF.Sin(w) * 20);
                // The absolute cosine lifts the body twice per cycle: 0.04 at phase 0 and 0.5,
                // when the legs pass, and 0 at 0.25 and 0.75, when they are furthest apart.
                p[FigurePose.Body] = JointPose.Euler(3, offset: new Vector3(0, MathF.Abs(MathF.Cos(w)) * 0.04f, 0));
                break;
            case PoseKind.Run:
                p[FigurePose.LegL] = JointPose.Euler(MathF.Sin(w) * 45);
                p[FigurePose.LegR] = JointPose.Euler(-MathF.Sin(w) * 45);
                p[FigurePose.ArmL] = JointPose.Euler(-30 - MathF.Sin(w) * 35);
                p[FigurePose.ArmR] = JointPose.Euler(-30 + MathF.Sin(w) * 35);
                p[FigurePose.Body] = JointPose.Euler(14, offset: new Vector3(0, MathF.Abs(MathF.Cos(w)) * 0.08f, 0));
                p[FigurePose.Weapon] = JointPose.Euler(-20);
                break;
            case PoseKind.Aim:
            case PoseKind.ShootRecoil:
                {
                    // Kick falls from 1 at phase 0 through 0.25 at 0.5 to 0 at 1, so the recoil
                    // ends exactly in the Aim pose, which ignores the phase.
                    float kick = kind == PoseKind.ShootRecoil ? (1 - phase) * (1 - phase) : 0f;
                    p[FigurePose.Body] = JointPose.Euler(-6 * kick, 15);
                    p[FigurePose.ArmR] = JointPose.Euler(-80 - 10 * kick, -10);
                    p[FigurePose.ArmL] = JointPose.Euler(-85 - 8 * kick, 30);
                    // The weapon hangs on the body, so its yaw of -15 cancels the body's 15 and
                    // keeps it pointing ahead; change the two together.
                    p[FigurePose.Weapon] = JointPose.Euler(-6 * kick, -15, offset: new Vector3(-0.2f, 0.26f, -0.1f * kick));
                    p[FigurePose.Head] = JointPose.Euler(8, -10);
                    p[FigurePose.LegL] = JointPose.Euler(-12);
                    p[FigurePose.LegR] = JointPose.Euler(10);
                    break;
                }
            case PoseKind.Throw:
                {
                    // The arm swings back from 0 to 60 degrees in the first half, then forward to
                    // -140: at phase 0.75 it is at 60 - 100 = -40. Both halves give 60 at 0.5, so
                    // the arm moves without a jump.
                    float arm = phase < 0.5f ? 60 * (phase / 0.5f) : 60 - 200 * ((phase - 0.5f) / 0.5f);
                    p[FigurePose.ArmR] = JointPose.Euler(arm);
                    p[FigurePose.ArmL] = JointPose.Euler(-40);
                    p[FigurePose.Body] = JointPose.Euler(phase < 0.5f ? -8 : 10, phase < 0.5f ? -20 : 15);
                    p[FigurePose.Weapon] = JointPose.Euler(0, offset: new Vector3(0, -0.3f, -0.2f));
                    break;
                }
            case PoseKind.Stab:
                {
                    // Rises from 0 to 1 at mid-phase and returns to 0. The Min holds a phase above
                    // 1 at the end of the stab, where the sine would otherwise go negative and
                    // pull the pose backwards.
                    float thrust = MathF.Sin(MathF.Min(phase, 1f) * MathF.PI);
                    p[FigurePose.ArmR] = JointPose.Euler(-40 - 50 * thrust);
                    p[FigurePose.ArmL] = JointPose.Euler(-50 - 30 * thrust);
                    p[FigurePose.Body] = JointPose.Euler(15 * thrust);
                    p[FigurePose.Weapon] = JointPose.Euler(0, offset: new Vector3(-0.1f, 0.15f, 0.35f * thrust));
                    p[FigurePose.LegL] = JointPose.Euler(-25 * thrust);
                    break;
                }
            case PoseKind.Reload:
                p[FigurePose.Weapon] = JointPose.Euler(35, -30, offset: new Vector3(-0.15f, 0.05f, 0));
                p[FigurePose.ArmR] = JointPose.Euler(-45);
                // Doubling the angle gives two hand strokes per reload, between -70 and -30
                // degrees.
                p[FigurePose.ArmL] = JointPose.Euler(-50 + MathF.Sin(w * 2) * 20, 25);
                p[FigurePose.Head] = JointPose.Euler(20);
                break;
            case PoseKind.Pinned:
                // lying face down, arms over the head
                p[FigurePose.Root] = JointPose.Euler(90, offset: new Vector3(0, 0.16f, -0.6f));
                p[FigurePose.ArmL] = JointPose.Euler(-160 + MathF.Sin(w) * 5, roll: 10);
                p[FigurePose.ArmR] = JointPose.Euler(-160 - MathF.Sin(w) * 5, roll: -10);
                p[FigurePose.Head] = JointPose.Euler(-30);
                p[FigurePose.Weapon] = JointPose.Euler(0, 70, offset: new Vector3(-0.1f, -0.3f, 0.1f));
                break;
            case PoseKind.Dead:
                {
                    // The fall is complete at a third of the phase and holds from there: phase 0.1
                    // gives 0.3, a root pitch of -27 degrees, and from 1/3 on the figure lies on
                    // its back at -90.
                    float fall = MathF.Min(1f, phase * 3f);
                    p[FigurePose.Root] = JointPose.Euler(-90 * fall, roll: 12 * fall, offset: new Vector3(0, 0.16f * fall, 0));
                    p[FigurePose.ArmL] = JointPose.Euler(0, roll: 60 * fall);
                    p[FigurePose.ArmR] = JointPose.Euler(0, roll: -40 * fall);
                    p[FigurePose.LegL] = JointPose.Euler(0, roll: 10 * fall);
                    p[FigurePose.Weapon] = JointPose.Euler(0, 0, 0, new Vector3(0.5f * fall, -0.5f * fall, 0));
                    break;
                }
        }
        return p;
    }
}
