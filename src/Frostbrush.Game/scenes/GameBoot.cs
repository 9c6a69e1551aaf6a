using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Scenes;

/// <summary>How the host wants the game started.</summary>
public sealed record GameLaunchOptions
{
    /// <summary>Career level as the player counts it (1 = the first); null for the default.</summary>
    public int? LevelNumber { get; init; }

    /// <summary>Folder holding the content JSON files; null for the one beside the game.</summary>
    public string? ContentDirectory { get; init; }
}

/// <summary>Registers the game's scenes with a world and opens the first one.</summary>
public static class GameBoot
{
    // Temporary stand-in scene while the real rink scene is being built.
    public static void Start(World world, GameLaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        world.Scenes.Register(new SceneDefinition("Preview", ctx =>
        {
            var cam = ctx.CreateObject("Camera");
            cam.Transform.Position = new Vector3(0f, 38f, -34f);
            cam.Transform.LookAt(Vector3.Zero);
            cam.AddComponent<Camera>(c => c.FieldOfView = 50f);

            var ice = ctx.CreateObject("Ice");
            ice.AddComponent<MeshRenderer>(r => { r.Mesh = MeshKind.Plane; r.Size = new Vector3(60f, 0f, 26f); r.Look = "ice"; r.Color = new Color(0.86f, 0.9f, 0.95f); });
            var mask = ice.AddComponent<SurfaceMask>(m => m.Configure(-30f, -13f, 60f, 26f, 0.25f));
            for (var x = -20f; x < 0f; x += 1.7f)
            {
                mask.PaintDisc(new Vector3(x, 0f, 0f), 1.3f);
            }

            var machine = ctx.CreateObject("Machine");
            machine.Transform.Position = new Vector3(0f, 0.75f, 0f);
            machine.AddComponent<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Size = new Vector3(2f, 1.5f, 3.5f); r.Color = new Color(0.9f, 0.3f, 0.2f); });

            var line = ctx.CreateObject("Line");
            line.AddComponent<LineRenderer>(l =>
            {
                l.SetPositions([new Vector3(-10f, 0f, 5f), new Vector3(0f, 0f, 8f), new Vector3(10f, 0f, 5f)]);
                l.ColorGradient.Mode = GradientMode.Fixed;
                l.ColorGradient.SetKeys([new(Color.Green, 0.4f), new(Color.Red, 1f)], [new(0.7f, 0f), new(0.7f, 1f)]);
            });
        }));
        world.Scenes.LoadScene(0);
    }
}
