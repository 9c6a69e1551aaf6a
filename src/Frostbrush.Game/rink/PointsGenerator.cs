using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rink;

/// <summary>The machine's trail in line copy: a point laid on the ice behind the machine every few decimetres.</summary>
public sealed class PointsGenerator : Behaviour
{
    /// <summary>Height the distance to the last trail point is measured at.</summary>
    public const float MeasureHeight = 0.05f;

    /// <summary>Trail points sit this far above <see cref="heightOffset"/> at the least, and a little more at random, so overlapping passes don't flicker.</summary>
    public const float MinLift = 0.02f;

    public const float MaxLift = 0.026f;

    /// <summary>Where on the machine the trail is laid.</summary>
    public Transform? point;

    /// <summary>Set by the scene; nothing reads it.</summary>
    public GameObject? LineGO;

    public float pointSpacing = 0.4f;
    public float heightOffset;

    /// <summary>The run whose trail this is; while it has ended no point is laid. Optional.</summary>
    public LineCopyMode? lineCopy;

    /// <summary>The trail's vertices.</summary>
    public List<Vector3> points = [];

    private LineRenderer? line;

    private bool LaysTrail => World.GameManager is { isPlayingLineCopy: true } && lineCopy is not { HasEnded: true };

    /// <summary>Lays a trail point where <see cref="point"/> is, at a random height just above the ice, and draws it.</summary>
    public void CreatePoint()
    {
        if (point is null)
        {
            return;
        }

        var at = point.Position;
        var y = World.Random.Range(heightOffset + MinLift, heightOffset + MaxLift);
        points.Add(new Vector3(at.X, y, at.Z));
        line ??= GetComponent<LineRenderer>();
        if (line is not null)
        {
            // The renderer keeps its own storage and grows it by doubling, so a long trail isn't copied per point.
            line.PositionCount = points.Count;
            line.SetPosition(points.Count - 1, points[^1]);
        }
    }

    /// <summary>Runs before the first frame: a fresh trail from where the machine stands.</summary>
    protected override void Start()
    {
        line = GetComponent<LineRenderer>();
        if (!LaysTrail)
        {
            return;
        }

        points.Clear();
        line?.PositionCount = 0;
        CreatePoint();
    }

    /// <summary>Every frame: a new point once the machine is more than <see cref="pointSpacing"/> from the last one.</summary>
    protected override void Update()
    {
        if (point is null || !LaysTrail)
        {
            return;
        }

        var at = point.Position;
        var here = new Vector3(at.X, MeasureHeight, at.Z);
        if (points.Count == 0 || Vector3.Distance(points[^1], here) > pointSpacing)
        {
            CreatePoint();
        }
    }
}
