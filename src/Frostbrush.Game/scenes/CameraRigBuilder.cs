using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The rink's cameras: the chase camera behind the machine, a high view over it, and the arena's fixed camera,
/// with the switcher that cycles them. Every camera carries a background blur, off until a panel opens.
/// </summary>
internal static class CameraRigBuilder
{
    public sealed record Rig(CameraScript Switcher, GameObject FollowCamera, GameObject HighCamera);

    /// <param name="machine">What the moving cameras follow.</param>
    /// <param name="arenas">The scene's arenas; arena 0's camera is the third camera until the switcher picks the level's own.</param>
    public static Rig Build(SceneBuildContext ctx, Transform machine, IReadOnlyList<Arena> arenas)
    {
        var root = ctx.CreateObject("Cameras");

        var follow = ctx.CreateObject("Follow Camera", root.Transform);
        follow.Tag = "FollowCamera";
        AddCamera(follow, fieldOfView: 55f);
        follow.AddComponent<CameraFollowRig>(r =>
        {
            r.Target = machine;
            r.WallHeight = ArenaBuilder.WallTop;
        });

        // Steep enough to see the ice around the machine and where it has cleaned, low enough to read as 3D.
        var high = ctx.CreateObject("High Camera", root.Transform);
        AddCamera(high, fieldOfView: 50f);
        high.AddComponent<CameraFollowRig>(r =>
        {
            r.Target = machine;
            r.Distance = 9f;
            r.Height = 24f;
            r.LookAhead = 3f;
            r.TurnSharpness = 1.5f;
            r.WallHeight = ArenaBuilder.WallTop;
        });
        high.SetActive(false);

        var arenaCamera = arenas.Count > 0 ? arenas[0].arenaCamera : null;
        var switcher = root.AddComponent<CameraScript>(s => s.cameras = [follow, high, arenaCamera]);
        return new Rig(switcher, follow, high);
    }

    /// <summary>A camera with its background blur (off), as the rink's and the arenas' cameras all are.</summary>
    public static Camera AddCamera(GameObject go, float fieldOfView)
    {
        var camera = go.AddComponent<Camera>(c =>
        {
            c.FieldOfView = fieldOfView;
            c.Depth = 1f;
            c.FarClip = 250f;
        });
        go.AddComponent<BackgroundBlur>();
        return camera;
    }
}
