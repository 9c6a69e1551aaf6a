using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Scenes;

/// <summary>The machine: its body model with the skin slots, wheels, steering wheel, sticker and cleaning point.</summary>
internal static class MachineBuilder
{
    public sealed record Parts(Transform Body, Transform Checker, PlaceholderDriver Driver, MeshRenderer BodyRenderer, Transform SteeringWheel, Transform[] Wheels);

    public const float WheelRadius = 0.38f;
    public const float WheelTrack = 0.95f;
    public const float FrontAxle = 1.45f;
    public const float RearAxle = -1.1f;

    private static readonly Color RinkGlass = new(0.75f, 0.88f, 0.95f, 0.45f);

    public static Parts Build(SceneBuildContext ctx, Vector3 spawnPoint)
    {
        var machine = ctx.CreateObject("Glacero");
        machine.Tag = "Player";
        machine.Transform.Position = spawnPoint;
        machine.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var driver = machine.AddComponent<PlaceholderDriver>();

        var model = ctx.CreateObject("Model", machine.Transform);
        var body = model.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Compound;
            r.Parts = GlaceroModel.Parts();
            r.Size = GlaceroModel.Size;
            r.Center = GlaceroModel.Center;
            r.Materials = GlaceroModel.DefaultMaterials();
        });
        Part(ctx, model, "Windscreen", MeshKind.Box, new Vector3(0f, 2.05f, 1.62f), new Vector3(1.9f, 1.3f, 0.05f), RinkGlass, "glass");

        var steeringWheel = ctx.CreateObject("Steering Wheel", model.Transform);
        steeringWheel.Transform.LocalPosition = new Vector3(0f, 1.75f, 1.25f);
        steeringWheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.9f);
        Part(ctx, steeringWheel, "Rim", MeshKind.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.05f, 0.5f), new Color(0.1f, 0.1f, 0.12f));
        Part(ctx, steeringWheel, "Spoke", MeshKind.Box, new Vector3(0f, 0.03f, 0f), new Vector3(0.46f, 0.03f, 0.06f), new Color(0.6f, 0.6f, 0.62f));

        // The sticker sits on the back of the snow tank, the side the menu turns to the viewer.
        var sticker = ctx.CreateObject("Sticker", model.Transform);
        sticker.Transform.LocalPosition = new Vector3(0f, 1.65f, -1.77f);
        sticker.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        Part(ctx, sticker, "Badge", MeshKind.Cylinder, Vector3.Zero, new Vector3(0.8f, 0.02f, 0.8f), new Color(0.98f, 0.84f, 0.2f), "sticker");
        Part(ctx, sticker, "Badge Centre", MeshKind.Cylinder, new Vector3(0f, 0.012f, 0f), new Vector3(0.5f, 0.02f, 0.5f), new Color(0.95f, 0.97f, 1f), "sticker");

        var wheels = new Transform[4];
        for (var i = 0; i < wheels.Length; i++)
        {
            var front = i < 2;
            var left = i % 2 == 0;
            var wheel = ctx.CreateObject((front ? "Front " : "Rear ") + (left ? "Left" : "Right") + " Wheel", machine.Transform);
            wheel.Transform.LocalPosition = new Vector3(left ? -WheelTrack : WheelTrack, WheelRadius, front ? FrontAxle : RearAxle);
            var tyre = ctx.CreateObject("Tyre", wheel.Transform);
            tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            Part(ctx, tyre, "Rubber", MeshKind.Cylinder, Vector3.Zero, new Vector3(2f * WheelRadius, 0.32f, 2f * WheelRadius), new Color(0.12f, 0.12f, 0.13f));
            Part(ctx, tyre, "Hub", MeshKind.Cylinder, Vector3.Zero, new Vector3(WheelRadius, 0.34f, WheelRadius), new Color(0.72f, 0.74f, 0.78f));
            wheels[i] = wheel.Transform;
        }

        var checker = ctx.CreateObject("Point Checker", machine.Transform);
        checker.Transform.LocalPosition = MachineDimensions.CheckerOffset;
        return new Parts(machine.Transform, checker.Transform, driver, body, steeringWheel.Transform, wheels);
    }

    private static void Part(SceneBuildContext ctx, GameObject parent, string name, MeshKind mesh, Vector3 centre, Vector3 size, Color color, string? look = null)
    {
        var part = ctx.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = centre;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Size = size;
            r.Color = color;
            r.Look = look;
        });
    }
}
