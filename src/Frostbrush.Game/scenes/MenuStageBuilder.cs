using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The menu's 3D stage: a corner of a rink in the dark, and the player's machine turning slowly on its turntable
/// to the left of the view (the menu's screens sit to the right of it). The camera carries the background blur
/// the menu switches on behind its shops; the stage is hidden then, the machine on its turntable stays, sharp.
/// </summary>
public static class MenuStageBuilder
{
    public readonly record struct Stage(CameraBlurSetter BlurSetter, GameObject Machine);

    private static readonly Color Background = new(0.07f, 0.11f, 0.2f);
    private static readonly Color Floor = new(0.09f, 0.13f, 0.22f);
    private static readonly Color TurntableIce = new(0.86f, 0.93f, 0.98f);
    private static readonly Color TurntableRim = new(0.12f, 0.3f, 0.62f);

    public static Stage Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var camera = ctx.CreateObject("Menu Camera");
        camera.Transform.Position = new Vector3(4.1f, 3.5f, -11.5f);
        camera.Transform.LookAt(new Vector3(4.1f, 1.1f, 0f));
        camera.AddComponent<Camera>(c =>
        {
            c.Background = Background;
            c.FieldOfView = 45f;
        });
        camera.AddComponent<BackgroundBlur>();
        var blurSetter = camera.AddComponent<CameraBlurSetter>();

        var scenery = ctx.CreateObject("Menu Stage");
        MachineBuilder.Part(ctx, scenery, "Floor", MeshKind.Cylinder, new Vector3(0f, -0.06f, 0f), new Vector3(40f, 0.1f, 40f), Floor);
        BuildBoards(ctx, scenery.Transform);

        var machine = ctx.CreateObject("Menu Machine");
        machine.AddComponent<SharpOverBlur>();
        MachineBuilder.Part(ctx, machine, "Turntable Rim", MeshKind.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(6.6f, 0.2f, 6.6f), TurntableRim);
        MachineBuilder.Part(ctx, machine, "Turntable", MeshKind.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(6.2f, 0.24f, 6.2f), TurntableIce);
        var turning = ctx.CreateObject("Turning", machine.Transform);
        turning.Transform.LocalPosition = new Vector3(0f, 0.24f, 0f);
        turning.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.4f);
        turning.AddComponent<ModelRotator>(r => r.ySpeed = 14f);
        MachineBuilder.BuildShowroom(ctx, turning.Transform);

        blurSetter.objectToDisable = scenery;
        return new Stage(blurSetter, machine);
    }

    /// <summary>A curve of boards behind the turntable, as a rink's corner, with the stands rising behind it.</summary>
    private static void BuildBoards(SceneBuildContext ctx, Transform parent)
    {
        const float radius = 9f;
        for (var i = -6; i <= 6; i++)
        {
            var angle = i * 0.16f;
            var along = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            var board = ctx.CreateObject("Board", parent);
            board.Transform.Position = along * radius;
            board.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            board.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = MeshKind.Box;
                r.Size = new Vector3(1.48f, 1.1f, 0.16f);
                r.Center = new Vector3(0f, 0.55f, 0f);
                r.Look = "boards";
            });
            for (var row = 0; row < 3; row++)
            {
                var step = ctx.CreateObject("Stand", board.Transform);
                step.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = MeshKind.Box;
                    r.Size = new Vector3(1.5f, 0.9f, 1.2f);
                    r.Center = new Vector3(0f, 1.3f + (row * 0.9f), 1.4f + (row * 1.2f));
                    r.Look = "stands";
                });
            }
        }
    }
}
