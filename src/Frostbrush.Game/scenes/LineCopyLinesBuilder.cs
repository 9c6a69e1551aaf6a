using Frostbrush.Engine;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Scenes;

/// <summary>The line copy drawings: a container whose child i is drawing i, each hidden, with its time.</summary>
internal static class LineCopyLinesBuilder
{
    public static Transform Build(SceneBuildContext ctx, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(content);
        return ctx.CreateObject("Line Copy Lines").Transform;
    }
}
