/*
 * Assembles the whole rink scene in dependency order and reports its progress on the way. Build is
 * an iterator, so the work advances only while the caller enumerates it, and the scene is complete
 * once the value 1 has been reached. Arenas come first, because the machine starts at the first
 * one's spawn point and the cameras need both. The screen layer follows, then the career component
 * that ties these together, and last the modes and helpers that take the finished parts.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The rink scene shared by the single-player modes: the arenas, the machine, the cameras, the line drawings,
/// the screen layer and the career level's components.
/// </summary>
public static class RinkSceneBuilder
{
    public const string SceneName = "Rink";

    public static IEnumerable<float> Build(SceneBuildContext ctx, GameContent content)
    {
        // These checks also wait for the first step of the enumeration; calling Build with null
        // throws nothing by itself.
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(content);

        var arenaManager = ctx.CreateObject("Arena Manager").AddComponent<ArenaManager>();
        var arenas = new List<Arena>();
        // Filled in step with the arenas, so entry i of both lists belongs to content.Arenas[i].
        var masks = new List<SurfaceMask>();
        for (var i = 0; i < content.Arenas.Length; i++)
        {
            var (arena, _, mask) = ArenaBuilder.Build(ctx, content.Arenas[i], i);
            arenas.Add(arena);
            masks.Add(mask);
            // Arenas take the first 0.6 of the progress in equal steps: three of them give 0.2,
            // 0.4 and 0.6. With none the loop is skipped, nothing is divided by zero, and the
            // first value reported is 0.75.
            yield return 0.6f * (i + 1) / content.Arenas.Length;
        }

        arenaManager.arenas = [.. arenas];
        RinkNavigationBuilder.Build(ctx, content);

        var lines = BuildLines(ctx, content);
        ctx.CreateObject("Upgrades Price").AddComponent<UpgradesPrice>();
        var machine = MachineBuilder.Build(ctx, arenas.Count > 0 ? arenas[0].spawnPoint : Vector3.Zero);

        var cameras = CameraRigBuilder.Build(ctx, machine.Body, arenas);
        arenaManager.glacero = machine.Body;
        arenaManager.camFollow = cameras.FollowCamera.Transform;
        yield return 0.75f;

        var hud = new HudBuilder();
        hud.Build(ctx);
        var events = UiFactory.EventSystem(ctx);
        PauseMenuBuilder.Build(ctx, hud, events);
        RinkSoundBuilder.Build(ctx);

        var career = ctx.CreateObject("Career Mode").AddComponent<CareerMode>(c =>
        {
            c.percentText = hud.PercentText;
            c.scoreText = hud.ScoreText;
            c.timeLeftText = hud.TimeText;
            c.pointChecker = machine.Checker;
            c.scorePanel = hud.ScorePanel;
            c.percentPanel = hud.PercentPanel;
            c.bonusScoreTemplate = hud.BonusTemplate;
            c.subtractScoreTemplate = hud.PenaltyTemplate;
            c.getBackToLine = hud.LineAlert;
            c.lines = lines;
            c.arenaManager = arenaManager;
            c.levelComplete = hud.LevelComplete;
            c.careerPanel = hud.CareerPanel;
        });
        // These links point back at the career component, so they can only be set once it exists;
        // it was given the panels and the machine's parts just above.
        hud.CareerPanel.careerMode = career;
        hud.LevelComplete.careerMode = career;
        machine.Controls.careerMode = career;
        hud.ControlsDisabler.carController = machine.Controls;
        machine.Controls.careerPanel = hud.CareerPanel;
        machine.Glacero.careerMode = career;
        RinkObjectsBuilder.Build(ctx, career, machine.Glacero);

        ctx.CreateObject("Cleaned Ice").AddComponent<CleanedIcePainter>(p =>
        {
            p.careerMode = career;
            p.machine = machine.Body;
            p.masks = [.. masks];
        });
        // Both endless modes receive this one set of parts, so they share the machine, screen
        // layer and arena manager with the career.
        var endless = new EndlessModeParts(machine, hud, arenaManager, LineCopyLinesBuilder.Build(ctx, content), hud.GiveUp, [.. masks]);
        LineCopyBuilder.Build(ctx, endless);
        FreeRideBuilder.Build(ctx, endless);
        ctx.CreateObject("Stand Colours").AddComponent<TribuneColorChanger>(t => t.arenaManager = arenaManager);
        ctx.CreateObject("Shortcuts").AddComponent<RinkShortcuts>(s =>
        {
            s.careerPanel = hud.CareerPanel;
            s.keysHint = hud.KeysHint;
        });
        yield return 1f;
    }

    /// <summary>The line container: child i is line i, hidden until a level shows it.</summary>
    private static Transform BuildLines(SceneBuildContext ctx, GameContent content)
    {
        var container = ctx.CreateObject("Lines");
        for (var i = 0; i < content.Lines.Length; i++)
        {
            var line = content.Lines[i];
            // An arena index outside the list leaves the line at the world origin instead of
            // failing.
            var origin = line.ArenaIndex >= 0 && line.ArenaIndex < content.Arenas.Length
                ? ArenaBuilder.ToVector(content.Arenas[line.ArenaIndex].Origin)
                : Vector3.Zero;
            // Points are pairs of x and z relative to the arena: with the origin at (100, 0, 0),
            // the pair 3, -5 becomes (103, 0, -5). Null entries and those without exactly two
            // numbers are dropped, and a missing list gives no points.
            var points = (line.Points ?? []).Where(p => p is { Length: 2 }).Select(p => origin + new Vector3(p[0], 0f, p[1])).ToArray();
            // Made even when no usable point is left, since skipping a line would shift the later
            // children off their index.
            var go = ctx.CreateObject($"Line {i} ({line.Name})", container.Transform);
            go.AddComponent<LineRenderer>(r =>
            {
                r.SetPositions(points);
                r.Width = 0.9f;
                r.MarksStartAndDirection = true;
            });
            go.SetActive(false);
        }

        return container.Transform;
    }
}
