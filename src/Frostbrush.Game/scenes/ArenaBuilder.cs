/*
 * Turns one arena's content into scene objects and hands back the Arena, the rink outline and the
 * surface mask made along the way. Build puts a root object at the arena's origin, then adds the
 * ice, boards, markings, stands and coverage areas beneath it, placed in the root's local space
 * through Child and Box. The rink outline, the mask and the fixed camera, which has no parent,
 * work in world space, so the origin is added for them by hand. Length runs along X and width
 * along Z, and one RinkOutline feeds the sizes of all the rink's parts, which keeps them in step.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Scenes;

/// <summary>Builds one arena from its content: ice, boards, markings, stands, coverage areas and camera.</summary>
internal static class ArenaBuilder
{
    private const float BoardHeight = 1.1f;
    private const float BoardThickness = 0.25f;
    private const float GlassHeight = 1.6f;

    /// <summary>How high the boards with the glass on them reach above the ice, metres.</summary>
    public const float WallTop = BoardHeight + GlassHeight;
    private const int CornerSegments = 10;
    private const float CornerDeckDepth = 4.2f;

    /// <summary>The cleaned ice's cells: fine enough that the lane's edge stays crisp close to the chase camera.</summary>
    private const float CleanedIceCell = 0.05f;

    private static readonly Color FloorColor = new(0.18f, 0.19f, 0.22f);

    private static readonly Color IceColor = new(0.80f, 0.86f, 0.92f);

    public static (Arena Arena, RinkOutline Rink, SurfaceMask Mask) Build(SceneBuildContext ctx, ArenaContent content, int index)
    {
        var origin = ToVector(content.Origin);
        var root = ctx.CreateObject($"Arena {index} ({content.Name})");
        root.Transform.Position = origin;

        var rink = new RinkOutline(new Vector2(origin.X, origin.Z), content.Rink.Length, content.Rink.Width, content.Rink.CornerRadius);
        var ice = Child(ctx, root, "Ice", Vector3.Zero);
        ice.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Plane;
            r.Size = new Vector3(rink.Length, 0f, rink.Width);
            r.Look = "ice";
            r.Color = IceColor;
        });
        // The mask starts at the ice's low X and low Z corner in world space: a 60 by 30 rink
        // centred on (100, 0) gives (70, -15).
        var mask = ice.AddComponent<SurfaceMask>(m => m.Configure(origin.X - (rink.Length / 2f), origin.Z - (rink.Width / 2f), rink.Length, rink.Width, CleanedIceCell));

        BuildBoards(ctx, root, rink);
        root.AddComponent<RinkBoardsCollider>(b =>
        {
            b.Length = rink.Length;
            b.Width = rink.Width;
            b.CornerRadius = rink.CornerRadius;
            // The collider stops at the top of the boards, 1.1, and leaves out the glass above
            // them.
            b.Height = BoardHeight;
        });
        BuildMarkings(ctx, root, rink);
        var stands = BuildStands(ctx, root, rink, content.Stands);

        var areas = new MeshRenderer[content.PointsAreas.Length];
        var areaParent = Child(ctx, root, "Coverage Areas", Vector3.Zero);
        for (var i = 0; i < content.PointsAreas.Length; i++)
        {
            var a = content.PointsAreas[i];
            // Each content corner is an X and Z pair, so the vectors' Y holds Z here. Corners
            // (-10, -4) and (10, 6) give a centre of (0, 0, 1) and a size of 20 by 10.
            var min = new Vector2(a.Min[0], a.Min[1]);
            var max = new Vector2(a.Max[0], a.Max[1]);
            var area = Child(ctx, areaParent, $"Area {i}", new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f));
            areas[i] = area.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = MeshKind.None;
                r.Size = new Vector3(max.X - min.X, 0f, max.Y - min.Y);
            });
        }

        // The arena's fixed camera: high over the rink, seeing all of the ice; off until the player picks it.
        var camera = ctx.CreateObject($"Arena Camera {index}");
        camera.Transform.Position = origin + ToVector(content.Camera.Position);
        camera.Transform.LookAt(origin + ToVector(content.Camera.LookAt));
        CameraRigBuilder.AddCamera(camera, fieldOfView: 50f);
        camera.SetActive(false);

        var arena = new Arena
        {
            spawnPoint = origin + ToVector(content.SpawnPoint),
            pointsAreas = areas,
            arenaCamera = camera,
            tribuneRender = stands,
        };
        return (arena, rink, mask);
    }

    /// <summary>
    /// Needs at least three numbers: a shorter array throws, and anything after the third is
    /// ignored.
    /// </summary>
    public static Vector3 ToVector(float[] v) => new(v[0], v[1], v[2]);

    private static GameObject Child(SceneBuildContext ctx, GameObject parent, string name, Vector3 localPosition)
    {
        var go = ctx.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    private static void Box(SceneBuildContext ctx, GameObject parent, string name, Vector3 localCentre, Vector3 size, float yawDegrees, string look, Color color)
    {
        var go = Child(ctx, parent, name, localCentre);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Box;
            r.Size = size;
            r.Look = look;
            r.Color = color;
        });
    }

    private static void BuildBoards(SceneBuildContext ctx, GameObject root, RinkOutline rink)
    {
        var boards = Child(ctx, root, "Boards", Vector3.Zero);
        var hx = rink.Length / 2f;
        var hz = rink.Width / 2f;
        var r = rink.CornerRadius;
        var white = new Color(0.95f, 0.95f, 0.97f);
        var glass = new Color(0.75f, 0.88f, 0.95f, 0.25f);
        var t = BoardThickness;

        // Takes a centre at ice level and lifts both parts from there: the boards' middle sits at
        // 0.55 and the glass's at 1.9, so the glass spans 1.1 to 2.7.
        void Wall(string name, Vector3 centre, float length, float yaw)
        {
            Box(ctx, boards, name, centre + new Vector3(0f, BoardHeight / 2f, 0f), new Vector3(length, BoardHeight, t), yaw, "boards", white);
            Box(ctx, boards, name + " Glass", centre + new Vector3(0f, BoardHeight + (GlassHeight / 2f), 0f), new Vector3(length, GlassHeight, t * 0.3f), yaw, "glass", glass);
        }

        // Straight runs stop where the corner arcs begin: a 60 by 30 rink with radius 8 gets sides
        // of 44 and ends of 14. Moving each wall out by half its thickness puts its inner face on
        // the rink's edge.
        Wall("Side North", new Vector3(0f, 0f, hz + (t / 2f)), (hx - r) * 2f, 0f);
        Wall("Side South", new Vector3(0f, 0f, -hz - (t / 2f)), (hx - r) * 2f, 0f);
        Wall("End West", new Vector3(-hx - (t / 2f), 0f, 0f), (hz - r) * 2f, 90f);
        Wall("End East", new Vector3(hx + (t / 2f), 0f, 0f), (hz - r) * 2f, 90f);

        // Each rounded corner as short straight pieces along the arc.
        var segmentLength = (2f * (r + (t / 2f)) * MathF.Tan(MathF.PI / 4f / CornerSegments)) + 0.02f;
        // Corners 0 to 3 take the X and Z signs (+,+), (-,+), (-,-) and (+,-). The segment length
        // above is the side of a polygon drawn around the arc, plus 0.02 so that neighbours
        // overlap: about 1.30 for radius 8.
        for (var corner = 0; corner < 4; corner++)
        {
            var sx = corner is 0 or 3 ? 1f : -1f;
            var sz = corner < 2 ? 1f : -1f;
            var centre = new Vector2(sx * (hx - r), sz * (hz - r));
            for (var i = 0; i < CornerSegments; i++)
            {
                // The half step aims at the middle of each 9 degree slice, from 4.5 to 85.5
                // degrees, measured from the Z axis towards X.
                var a = (i + 0.5f) / CornerSegments * (MathF.PI / 2f);
                var dir = new Vector2(sx * MathF.Sin(a), sz * MathF.Cos(a));
                var p = centre + (dir * (r + (t / 2f)));
                // Atan2 takes X first because yaw is measured from Z; this turns the box's thin
                // side outward and lays its length along the arc.
                var yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
                Wall($"Corner {corner}.{i}", new Vector3(p.X, 0f, p.Y), segmentLength, yaw);

                // A strip of floor behind each corner piece hides the square ice beyond the rounded boards.
                var deck = centre + (dir * (r + t + (CornerDeckDepth / 2f)));
                // Starts at the boards' outer face and runs 4.2 outward, with its top 0.04 above
                // the ice so that it covers it. The extra width is needed because the pieces fan
                // apart as the radius grows.
                Box(ctx, boards, $"Corner Deck {corner}.{i}", new Vector3(deck.X, 0.02f, deck.Y), new Vector3(segmentLength * 1.8f, 0.04f, CornerDeckDepth), yaw, "floor", FloorColor);
            }
        }
    }

    private static void BuildMarkings(SceneBuildContext ctx, GameObject root, RinkOutline rink)
    {
        var markings = Child(ctx, root, "Markings", Vector3.Zero);
        var red = new Color(0.8f, 0.1f, 0.12f);
        var blue = new Color(0.1f, 0.25f, 0.75f);
        // The stripe rests on the ice and rises 0.01 above it, so the two surfaces do not share a
        // plane and flicker.
        void Stripe(string name, float x, float width, string look, Color color, float span) =>
            Box(ctx, markings, name, new Vector3(x, 0.005f, 0f), new Vector3(width, 0.01f, span), 0f, look, color);

        var span = rink.Width - 0.4f;
        Stripe("Centre Line", 0f, 0.3f, "marking-red", red, span);
        Stripe("Blue Line West", -rink.Length * 0.15f, 0.3f, "marking-blue", blue, span);
        Stripe("Blue Line East", rink.Length * 0.15f, 0.3f, "marking-blue", blue, span);
        var goal = (rink.Length / 2f) - 4f;
        // The goal lines lie 4 from each end, where the rounded corners may already narrow the
        // ice, so 0.55 of the radius is taken off at both sides: 21.2 remains on a rink 30 wide
        // with radius 8.
        var goalSpan = rink.Width - (2f * rink.CornerRadius * 0.55f);
        Stripe("Goal Line West", -goal, 0.05f, "marking-red", red, goalSpan);
        Stripe("Goal Line East", goal, 0.05f, "marking-red", red, goalSpan);
    }

    private static MeshRenderer BuildStands(SceneBuildContext ctx, GameObject root, RinkOutline rink, string standsHex)
    {
        // Text that does not parse as a colour falls back to a muted blue instead of failing the
        // build.
        var seats = Color.TryParseHex(standsHex, out var c) ? c : new Color(0.2f, 0.3f, 0.5f);
        var stands = Child(ctx, root, "Stands", Vector3.Zero);
        var renderer = stands.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Compound;
            r.Parts = StandsModel.Parts(rink.Length, rink.Width);
            r.Size = StandsModel.Size(rink.Length, rink.Width);
            r.Center = new Vector3(0f, r.Size.Y / 2f, 0f);
            r.Look = "stands";
            r.Materials = StandsModel.Materials(seats);
        });

        // The floor around the rink, below the ice.
        var floor = Child(ctx, stands, "Floor", new Vector3(0f, -0.08f, 0f));
        // The slab spans -0.13 to -0.03, just under the ice, and reaches 17 beyond the rink on
        // each side.
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Box;
            r.Size = new Vector3(rink.Length + 34f, 0.1f, rink.Width + 34f);
            r.Color = FloorColor;
        });
        return renderer;
    }
}
