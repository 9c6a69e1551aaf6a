using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Scenes;

/// <summary>The line copy drawings: a container whose child i is drawing i, each hidden, with its time.</summary>
internal static class LineCopyLinesBuilder
{
    public const string ContainerName = "Line Copy Lines";

    // As wide as the career's lines: the same paint on the ice.
    private const float LineWidth = 0.9f;

    public static Transform Build(SceneBuildContext ctx, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(content);
        var container = ctx.CreateObject(ContainerName);
        for (var i = 0; i < content.LineCopyLines.Length; i++)
        {
            var line = content.LineCopyLines[i];

            // The mode compares vertices with the checker's world position, so they are placed in world coordinates.
            var origin = line.ArenaIndex >= 0 && line.ArenaIndex < content.Arenas.Length
                ? ArenaBuilder.ToVector(content.Arenas[line.ArenaIndex].Origin)
                : Vector3.Zero;
            var points = line.Points.Select(p => origin + new Vector3(p[0], 0f, p[1])).ToArray();
            var go = ctx.CreateObject($"Line Copy {i} ({line.Name})", container.Transform);
            go.AddComponent<LineRenderer>(r =>
            {
                r.SetPositions(points);
                r.Width = LineWidth;
                r.MarksStartAndDirection = true;
            });
            go.AddComponent<LineTime>(t => t.time = line.Time);
            go.SetActive(false);
        }

        return container.Transform;
    }
}
