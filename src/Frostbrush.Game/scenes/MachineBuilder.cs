using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Scenes;

/// <summary>The machine as it stands until its real model and car physics arrive: a body, a cab, a conditioner.</summary>
internal static class MachineBuilder
{
    public sealed record Parts(Transform Body, Transform Checker, PlaceholderDriver Driver);

    public static Parts Build(SceneBuildContext ctx, Vector3 spawnPoint)
    {
        var machine = ctx.CreateObject("Glacero");
        machine.Tag = "Player";
        machine.Transform.Position = spawnPoint;
        machine.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var driver = machine.AddComponent<PlaceholderDriver>();

        var w = MachineDimensions.HalfWidth * 2f;
        var l = MachineDimensions.HalfLength * 2f;
        Part(ctx, machine, "Body", new Vector3(0f, 0.75f, 0.1f), new Vector3(w, 1.1f, l - 0.6f), new Color(0.92f, 0.32f, 0.18f));
        Part(ctx, machine, "Cab", new Vector3(0f, 1.7f, 0.5f), new Vector3(w * 0.8f, 0.9f, 1.4f), new Color(0.75f, 0.88f, 0.95f, 0.85f), "glass");
        Part(ctx, machine, "Snow Tank", new Vector3(0f, 1.55f, -0.9f), new Vector3(w * 0.9f, 0.6f, 1.6f), new Color(0.95f, 0.95f, 0.97f));
        Part(ctx, machine, "Conditioner", new Vector3(0f, 0.3f, -1.75f), new Vector3(w + 0.1f, 0.5f, 0.6f), new Color(0.25f, 0.27f, 0.3f));
        Part(ctx, machine, "Front Bumper", new Vector3(0f, 0.35f, 1.95f), new Vector3(w - 0.2f, 0.3f, 0.2f), new Color(0.2f, 0.2f, 0.22f));

        var checker = ctx.CreateObject("Point Checker", machine.Transform);
        checker.Transform.LocalPosition = MachineDimensions.CheckerOffset;
        return new Parts(machine.Transform, checker.Transform, driver);
    }

    private static void Part(SceneBuildContext ctx, GameObject machine, string name, Vector3 centre, Vector3 size, Color color, string? look = null)
    {
        var part = ctx.CreateObject(name, machine.Transform);
        part.Transform.LocalPosition = centre;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Box;
            r.Size = size;
            r.Color = color;
            r.Look = look;
        });
    }
}
