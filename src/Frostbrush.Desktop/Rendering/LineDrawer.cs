using System.Numerics;
using Frostbrush.Engine;
using Raylib_cs;
using Color = Frostbrush.Engine.Color;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// Draws line renderers as ribbons on the ice, one batch per line, blended over what is below; a line to drive
/// along carries its start and direction marks in the same batch.
/// </summary>
internal sealed class LineDrawer
{
    /// <summary>Height above the line's points, so it sits on the ice rather than in it.</summary>
    public const float Lift = 0.02f;

    /// <summary>Quads sent per batch; keeps every batch well inside the GL layer's vertex buffer.</summary>
    private const int QuadsPerBatch = 1024;

    private readonly List<RibbonQuad> quads = [];
    private readonly LineRibbon ribbon = new();

    /// <summary>Draws the lines in the order given (sorting order, lower first). Call inside the 3D pass, after opaque meshes.</summary>
    public void Draw(IReadOnlyList<LineRenderer> ordered)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var l = 0; l < ordered.Count; l++)
        {
            var line = ordered[l];
            quads.Clear();
            ribbon.Build(line.Positions, line.Width, line.ColorGradient, Lift, quads);
            if (line.MarksStartAndDirection)
            {
                LineWayMarks.Build(line.Positions, line.Width, Lift, quads);
            }

            for (var first = 0; first < quads.Count; first += QuadsPerBatch)
            {
                var count = Math.Min(QuadsPerBatch, quads.Count - first);
                Rlgl.CheckRenderBatchLimit(count * 4);
                Rlgl.Begin((int)DrawMode.Quads);
                for (var i = first; i < first + count; i++)
                {
                    var q = quads[i];
                    Vertex(q.StartLeft, q.StartColor);
                    Vertex(q.EndLeft, q.EndColor);
                    Vertex(q.EndRight, q.EndColor);
                    Vertex(q.StartRight, q.StartColor);
                }

                Rlgl.End();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 p, Color c)
    {
        var rc = ColorConversion.ToRay(c);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
