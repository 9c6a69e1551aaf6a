using Frostbrush.Engine;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The skater's glide, one stride a round: the legs push out and back in turn with the knees bent, the arms swing
/// against them and the body leans into the ice. It turns the figure's joints (<see cref="SkaterFigure"/>) only.
/// </summary>
public static class SkatingClip
{
    /// <summary>Seconds for one stride of both legs.</summary>
    public const float Length = 1.2f;

    private const float DegreesToRadians = MathF.PI / 180f;

    public static AnimationClip Create() => new(AIWander.SkatingState, Length, Bind);

    public static AnimatorController Controller() =>
        new AnimatorController().AddState(new AnimatorState(AIWander.SkatingState, Create(), loop: true));

    private static Action<float> Bind(GameObject model)
    {
        Transform? Find(string name) => model.Transform.DepthFirst().FirstOrDefault(go => go.Name == name)?.Transform;
        var hips = Find(SkaterFigure.Hips);
        var spine = Find(SkaterFigure.Spine);
        var leftLeg = Find(SkaterFigure.LeftLeg);
        var rightLeg = Find(SkaterFigure.RightLeg);
        var leftShin = Find(SkaterFigure.LeftShin);
        var rightShin = Find(SkaterFigure.RightShin);
        var leftArm = Find(SkaterFigure.LeftArm);
        var rightArm = Find(SkaterFigure.RightArm);
        var leftForearm = Find(SkaterFigure.LeftForearm);
        var rightForearm = Find(SkaterFigure.RightForearm);

        return seconds =>
        {
            var phase = seconds / Length * 2f * MathF.PI;
            var s = MathF.Sin(phase);
            var c = MathF.Cos(phase);

            Turn(hips, 0f, 8f * s, 3f * s);
            Turn(spine, 18f, -5f * s, 0f);

            // A stride pushes the leg back and out; the other leg carries the weight, knee bent.
            var leftPush = MathF.Max(s, 0f);
            var rightPush = MathF.Max(-s, 0f);
            Turn(leftLeg, -12f + (30f * leftPush) - (10f * rightPush), 0f, -18f * leftPush);
            Turn(rightLeg, -12f + (30f * rightPush) - (10f * leftPush), 0f, 18f * rightPush);
            Turn(leftShin, 30f - (20f * leftPush), 0f, 0f);
            Turn(rightShin, 30f - (20f * rightPush), 0f, 0f);

            Turn(leftArm, 28f * s, 0f, -14f - (6f * c));
            Turn(rightArm, -28f * s, 0f, 14f - (6f * c));
            Turn(leftForearm, -25f - (10f * s), 0f, 0f);
            Turn(rightForearm, -25f + (10f * s), 0f, 0f);
        };
    }

    private static void Turn(Transform? joint, float pitch, float yaw, float roll)
    {
        if (joint is not null)
        {
            joint.LocalRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(yaw * DegreesToRadians, pitch * DegreesToRadians, roll * DegreesToRadians);
        }
    }
}
