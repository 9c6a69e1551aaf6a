using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The machine: the car physics (body, four wheels, controller), the driving and upgrade components, and its
/// look — the body model with the skin slots, the wheels, the steering wheel, the sticker — plus the cleaning point.
/// </summary>
internal static class MachineBuilder
{
    public sealed record Parts(
        Transform Body,
        Transform Checker,
        Glacero Glacero,
        CarUserControl Controls,
        CarController Car,
        MeshRenderer BodyRenderer);

    private static readonly Color RinkGlass = new(0.75f, 0.88f, 0.95f, 0.45f);

    public static Parts Build(SceneBuildContext ctx, Vector3 spawnPoint)
    {
        var machine = ctx.CreateObject("Glacero");
        machine.Tag = "Player";
        machine.Transform.Position = spawnPoint;
        machine.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var settings = MachineTuning.Settings;
        var car = CarRig.Build(machine, settings);
        var body = machine.GetComponent<Rigidbody>()!;
        body.Interpolate = true;
        var glacero = machine.AddComponent<Glacero>(g =>
        {
            g.carController = car;
            g.wheelColliders = car.Wheels;
        });
        var controls = machine.AddComponent<CarUserControl>(c => c.rb = body);
        machine.AddComponent<ReversingBeeper>(b => b.car = car);

        var (model, bodyRenderer) = BuildBody(ctx, machine.Transform, controls);
        foreach (var wheel in car.Wheels)
        {
            var tyre = BuildTyre(ctx, model, wheel.GameObject.Name + " Tyre", settings.WheelRadius);
            tyre.AddComponent<WheelGraphic>(g => g.wheel = wheel);
        }

        BuildPickupVolume(ctx, machine, settings);
        var checker = ctx.CreateObject("Point Checker", machine.Transform);
        checker.Transform.LocalPosition = MachineDimensions.CheckerOffset;
        return new Parts(machine.Transform, checker.Transform, glacero, controls, car, bodyRenderer);
    }

    /// <summary>
    /// The machine as a showroom model under <paramref name="parent"/>: the same body, trim and tyres, standing
    /// on y = 0, with no physics and no controls. Returns the model's root.
    /// </summary>
    public static GameObject BuildShowroom(SceneBuildContext ctx, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var settings = MachineTuning.Settings;
        var (model, _) = BuildBody(ctx, parent, controls: null);
        for (var i = 0; i < CarRig.WheelNames.Length; i++)
        {
            var tyre = BuildTyre(ctx, model, CarRig.WheelNames[i] + " Tyre", settings.WheelRadius);
            var side = i % 2 == 0 ? -1f : 1f;
            tyre.Transform.LocalPosition = new Vector3(side * settings.Track / 2f, settings.WheelRadius, i < 2 ? settings.FrontAxle : settings.RearAxle);
        }

        return model;
    }

    private static (GameObject Model, MeshRenderer Body) BuildBody(SceneBuildContext ctx, Transform parent, CarUserControl? controls)
    {
        var model = ctx.CreateObject("Model", parent);
        var bodyRenderer = model.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Compound;
            r.Parts = GlaceroModel.Parts();
            r.Size = GlaceroModel.Size;
            r.Center = GlaceroModel.Center;
            r.Materials = GlaceroModel.DefaultMaterials();
        });
        Part(ctx, model, "Windscreen", MeshKind.Box, new Vector3(0f, 2.05f, 1.62f), new Vector3(1.9f, 1.3f, 0.05f), RinkGlass, "glass");
        BuildSteeringWheel(ctx, model, controls);
        BuildSticker(ctx, model);
        return (model, bodyRenderer);
    }

    /// <summary>
    /// The body's box rides above the ice on the suspension; this trigger of the same footprint reaches from the
    /// ice to the box's top, so the machine also touches what lies flat on the ice (pucks).
    /// </summary>
    private static void BuildPickupVolume(SceneBuildContext ctx, GameObject machine, CarRigSettings settings)
    {
        var top = settings.BodyCenter.Y + (settings.BodySize.Y / 2f);
        var volume = ctx.CreateObject("Pickup Volume", machine.Transform);
        volume.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(settings.BodySize.X, top, settings.BodySize.Z);
            c.Center = new Vector3(settings.BodyCenter.X, top / 2f, settings.BodyCenter.Z);
        });
    }

    /// <summary>The wheel turns about its own x axis; the column leans it back towards the driver.</summary>
    private static void BuildSteeringWheel(SceneBuildContext ctx, GameObject model, CarUserControl? controls)
    {
        var column = ctx.CreateObject("Steering Column", model.Transform);
        column.Transform.LocalPosition = new Vector3(0f, 1.75f, 1.25f);
        column.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.65f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var wheel = ctx.CreateObject("Steering Wheel", column.Transform);
        var rim = ctx.CreateObject("Rim", wheel.Transform);
        rim.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Part(ctx, rim, "Ring", MeshKind.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.05f, 0.5f), new Color(0.1f, 0.1f, 0.12f));
        Part(ctx, rim, "Spoke", MeshKind.Box, new Vector3(0f, 0.03f, 0f), new Vector3(0.46f, 0.03f, 0.06f), new Color(0.6f, 0.6f, 0.62f));
        if (controls is null)
        {
            return;
        }

        model.AddComponent<WheelRotator>(r =>
        {
            r.controller = controls;
            r.wheel = wheel.Transform;
        });
    }

    /// <summary>The sticker sits on the back of the snow tank, the side the menu turns to the viewer.</summary>
    private static void BuildSticker(SceneBuildContext ctx, GameObject model)
    {
        var sticker = ctx.CreateObject("Sticker", model.Transform);
        sticker.Transform.LocalPosition = new Vector3(0f, 1.65f, -1.77f);
        sticker.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        Part(ctx, sticker, "Badge", MeshKind.Cylinder, Vector3.Zero, new Vector3(0.8f, 0.02f, 0.8f), new Color(0.98f, 0.84f, 0.2f), "sticker");
        Part(ctx, sticker, "Badge Centre", MeshKind.Cylinder, new Vector3(0f, 0.012f, 0f), new Vector3(0.5f, 0.02f, 0.5f), new Color(0.95f, 0.97f, 1f), "sticker");
    }

    /// <summary>A visible tyre; on the driven machine a wheel graphic makes it follow its wheel collider (steered, rolling, on the suspension).</summary>
    private static GameObject BuildTyre(SceneBuildContext ctx, GameObject model, string name, float radius)
    {
        var tyre = ctx.CreateObject(name, model.Transform);
        var axle = ctx.CreateObject("Axle", tyre.Transform);
        axle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Part(ctx, axle, "Rubber", MeshKind.Cylinder, Vector3.Zero, new Vector3(2f * radius, 0.32f, 2f * radius), new Color(0.12f, 0.12f, 0.13f));
        Part(ctx, axle, "Hub", MeshKind.Cylinder, Vector3.Zero, new Vector3(radius, 0.34f, radius), new Color(0.72f, 0.74f, 0.78f));
        Part(ctx, axle, "Tread Mark", MeshKind.Box, new Vector3(0f, 0f, radius * 0.75f), new Vector3(0.2f, 0.345f, 0.12f), new Color(0.3f, 0.3f, 0.32f));
        return tyre;
    }

    /// <summary>A named shape of one colour under <paramref name="parent"/>, centred at <paramref name="centre"/>; also the menu stage's.</summary>
    internal static void Part(SceneBuildContext ctx, GameObject parent, string name, MeshKind mesh, Vector3 centre, Vector3 size, Color color, string? look = null)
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
