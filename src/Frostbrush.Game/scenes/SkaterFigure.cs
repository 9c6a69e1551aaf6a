/*
 * Builds a skater's body as a tree of joint objects, with the hips as the root. Build lays out the
 * trunk itself, then calls Arm and Leg once per side; all of them go through Joint, which creates
 * the object, places it relative to its parent and gives it its shapes. Offsets are therefore
 * local and add up down the chain, so moving one joint moves everything below it. SkaterTemplate
 * calls Build twice with one outfit, for the model and for the ragdoll, which keeps the two trees
 * identical.
 */
using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// A skater's body as named joints, each carrying the simple shapes of its bone: the skating model and the ragdoll
/// are built alike, so the ragdoll can take the model's pose joint by joint. The figure stands on y = 0 facing +z;
/// every bone hangs from its joint towards its child along the joint's local axis, all local rotations start at none.
/// </summary>
public static class SkaterFigure
{
    /// <summary>
    /// Each name occurs once in a figure, with left and right told apart, so a joint of the model
    /// has exactly one namesake in the ragdoll.
    /// </summary>
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Head = "Head";
    public const string LeftArm = "Left Arm";
    public const string LeftForearm = "Left Forearm";
    public const string LeftHand = "Left Hand";
    public const string RightArm = "Right Arm";
    public const string RightForearm = "Right Forearm";
    public const string RightHand = "Right Hand";
    public const string LeftLeg = "Left Leg";
    public const string LeftShin = "Left Shin";
    public const string LeftFoot = "Left Foot";
    public const string RightLeg = "Right Leg";
    public const string RightShin = "Right Shin";
    public const string RightFoot = "Right Foot";

    /// <summary>Height of the hip joint above the ice, metres.</summary>
    public const float HipHeight = 0.95f;

    /// <summary>
    /// Bone lengths in metres. Each is used twice, as the drop to the next joint and as the base of
    /// the capsule's length, so bone and joint stay together when one changes.
    /// </summary>
    private const float UpperArm = 0.28f;
    private const float Forearm = 0.26f;
    /// <summary>
    /// Thigh and shin also decide where the feet end up: lengthen either without raising HipHeight
    /// by the same amount and the blades sink below the ice.
    /// </summary>
    private const float Thigh = 0.42f;
    private const float Shin = 0.38f;

    private static readonly Color Skin = new(0.93f, 0.76f, 0.62f);
    private static readonly Color Trousers = new(0.12f, 0.13f, 0.17f);
    private static readonly Color Boot = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Blade = new(0.82f, 0.84f, 0.88f);

    /// <summary>The colours one skater wears.</summary>
    public readonly record struct Outfit(Color Jersey, Color Helmet, Color Gloves);

    /// <summary>Builds the joints and their shapes under <paramref name="parent"/>; answers the hip joint.</summary>
    public static Transform Build(GameObject parent, Outfit outfit)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The parent's origin lies on the ice, and the heights of all other joints follow from
        // this one: spine 1.17, chest 1.43, head 1.75.
        var hips = Joint(parent.Transform, Hips, new Vector3(0f, HipHeight, 0f),
            Capsule(new Vector3(0.32f, 0.22f, 0.2f), new Vector3(0f, 0.02f, 0f), Trousers));

        var spine = Joint(hips, Spine, new Vector3(0f, 0.22f, 0f),
            Capsule(new Vector3(0.32f, 0.36f, 0.19f), new Vector3(0f, 0.14f, 0f), outfit.Jersey));
        // The white stripe is centred 0.1 forward, right at the front of a chest 0.2 deep, so half
        // of its 0.02 thickness stands out of the jersey instead of being buried in it.
        var chest = Joint(spine, Chest, new Vector3(0f, 0.26f, 0f),
            Capsule(new Vector3(0.40f, 0.30f, 0.2f), new Vector3(0f, 0.0f, 0f), outfit.Jersey),
            Part(MeshKind.Box, new Vector3(0.3f, 0.05f, 0.02f), new Vector3(0f, -0.06f, 0.1f), Color.White));
        // The helmet is wider than the head but lower and set 0.07 higher, which leaves the face
        // showing beneath it. The cylinder is the neck, bridging the gap down to the chest.
        Joint(chest, Head, new Vector3(0f, 0.32f, 0f),
            Part(MeshKind.Sphere, new Vector3(0.22f, 0.24f, 0.22f), Vector3.Zero, Skin),
            Part(MeshKind.Sphere, new Vector3(0.25f, 0.16f, 0.26f), new Vector3(0f, 0.07f, -0.01f), outfit.Helmet),
            Part(MeshKind.Cylinder, new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0f, -0.16f, 0f), Skin));

        // Arms hang from the chest and legs from the hips, so bending the spine carries the arms
        // along and leaves the legs where they are.
        Arm(chest, -1f, LeftArm, LeftForearm, LeftHand, outfit);
        Arm(chest, 1f, RightArm, RightForearm, RightHand, outfit);
        Leg(hips, -1f, LeftLeg, LeftShin, LeftFoot);
        Leg(hips, 1f, RightLeg, RightShin, RightFoot);
        return hips;
    }

    /// <summary>
    /// Side is -1 for left and 1 for right and only mirrors the shoulder's x; elbow and hand hang
    /// straight down from it. The shoulder is at 1.48, the elbow at 1.20 and the hand at 0.94.
    /// </summary>
    private static void Arm(Transform chest, float side, string arm, string forearm, string hand, Outfit outfit)
    {
        // The capsule is centred halfway down the bone and is 0.06 longer than it, so it reaches
        // 0.03 past both joints and leaves no gap when the elbow bends.
        var shoulder = Joint(chest, arm, new Vector3(0.23f * side, 0.05f, 0f),
            Capsule(new Vector3(0.12f, UpperArm + 0.06f, 0.12f), new Vector3(0f, -UpperArm / 2f, 0f), outfit.Jersey));
        var elbow = Joint(shoulder, forearm, new Vector3(0f, -UpperArm, 0f),
            Capsule(new Vector3(0.1f, Forearm + 0.04f, 0.1f), new Vector3(0f, -Forearm / 2f, 0f), outfit.Jersey));
        Joint(elbow, hand, new Vector3(0f, -Forearm, 0f),
            Part(MeshKind.Sphere, new Vector3(0.11f, 0.12f, 0.11f), new Vector3(0f, -0.03f, 0f), outfit.Gloves));
    }

    private static void Leg(Transform hips, float side, string leg, string shin, string foot)
    {
        var hip = Joint(hips, leg, new Vector3(0.1f * side, -0.04f, 0f),
            Capsule(new Vector3(0.16f, Thigh + 0.06f, 0.16f), new Vector3(0f, -Thigh / 2f, 0f), Trousers));
        var knee = Joint(hip, shin, new Vector3(0f, -Thigh, 0f),
            Capsule(new Vector3(0.13f, Shin + 0.04f, 0.13f), new Vector3(0f, -Shin / 2f, 0f), Trousers));
        // The foot joint sits at 0.95 - 0.04 - 0.42 - 0.38 = 0.11. The blade's centre is 0.09
        // lower, at 0.02, and half its height of 0.04 brings its lower edge to exactly 0, the ice.
        // The boot ends at 0.04, where the blade begins.
        Joint(knee, foot, new Vector3(0f, -Shin, 0f),
            Part(MeshKind.Box, new Vector3(0.11f, 0.12f, 0.26f), new Vector3(0f, -0.01f, 0.05f), Boot),
            Part(MeshKind.Box, new Vector3(0.025f, 0.04f, 0.32f), new Vector3(0f, -0.09f, 0.05f), Blade));
    }

    /// <summary>
    /// Only the position is set and the rotation is left alone, which is what keeps the axes of all
    /// joints parallel at the start. The parts are placed relative to this joint, so they turn with
    /// it.
    /// </summary>
    private static Transform Joint(Transform parent, string name, Vector3 local, params ShapePart[] parts)
    {
        var go = parent.World.CreateObject(name, parent);
        go.Transform.LocalPosition = local;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Compound;
            r.Parts = parts;
            r.Size = new Vector3(0.5f);
        });
        return go.Transform;
    }

    private static ShapePart Capsule(Vector3 size, Vector3 centre, Color color) => ShapePart.Trim(MeshKind.Capsule, size, centre, color);

    private static ShapePart Part(MeshKind kind, Vector3 size, Vector3 centre, Color color) => ShapePart.Trim(kind, size, centre, color);
}
