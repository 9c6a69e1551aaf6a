using System.Collections.Immutable;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Bench;

/// <summary>
/// The stock machine driven into the boards of both arenas head-on, at 45° and at 20°: how soon it backs away once
/// reversing, how much speed it keeps sliding along them, how far it turns pinned against them, and whether its drawn
/// body ever reaches past them. With <c>--trace</c> it prints every step of every run.
/// </summary>
internal static class BoardsBenchmark
{
    private static readonly ImmutableArray<(string Name, float Angle, bool End)> Approaches =
    [
        ("head-on side", 90f, false),
        ("head-on end", 90f, true),
        ("45 deg side", 45f, false),
        ("20 deg side", 20f, false),
    ];

    public static int Run()
    {
        var trace = Environment.GetCommandLineArgs().Contains("--trace") ? Console.Out : null;
        var content = GameContent.Load(GameContent.DefaultDirectory, new Frostbrush.Engine.DebugLog());
        var values = MachineValues.AtLevel(0);
        var headOn = 0f;
        var angled = 0f;
        var slide = float.PositiveInfinity;
        var overlap = float.NegativeInfinity;
        for (var arena = 0; arena < content.Arenas.Length; arena++)
        {
            foreach (var (name, angle, end) in Approaches)
            {
                trace?.WriteLine($"-- arena {arena}, {name}");
                var run = BoardsProbe.Drive(content, new BoardsCase(arena, angle, end), values, trace);
                BenchReport.Say($"boards arena {arena} {name,-12}: {run.SpeedBefore:0.00} m/s in, bounces off at {run.Bounce:0.00} m/s, keeps {run.SlideKeeps * 100f:0} % along after 0.5 s and {run.HeldKeeps * 100f:0} % after 2 s, free in {run.FreeSeconds:0.00} s, turns {run.TurnDegrees:0} deg in 2 s at full lock, drawn body reaches {run.WorstOverlap:0.00} m past the line");
                overlap = MathF.Max(overlap, run.WorstOverlap);
                if (angle >= 90f)
                {
                    headOn = MathF.Max(headOn, run.FreeSeconds);
                }
                else if (angle >= 45f)
                {
                    angled = MathF.Max(angled, run.FreeSeconds);
                }
                else
                {
                    slide = MathF.Min(slide, MathF.Min(run.SlideKeeps, run.HeldKeeps));
                }
            }
        }

        BenchReport.Say($"boards: head-on free in {headOn:0.00} s, 45 deg free in {angled:0.00} s, slide keeps {slide * 100f:0} % of speed at 20 deg");
        return 0;
    }
}
