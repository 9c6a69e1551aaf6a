namespace Frostbrush.Game.Scenes.Content;

/// <summary>A rectangle of ice in an arena's own coordinates (x along the rink, z across it).</summary>
public sealed record AreaContent(float[] Min, float[] Max);

/// <summary>The boards: a rectangle with rounded corners, centred on the arena's origin.</summary>
public sealed record RinkContent(float Length, float Width, float CornerRadius);

public sealed record CameraContent(float[] Position, float[] LookAt);

/// <summary>One arena of the rink scene as the content file describes it.</summary>
public sealed record ArenaContent(
    string Name,
    float[] Origin,
    float[] SpawnPoint,
    RinkContent Rink,
    AreaContent[] PointsAreas,
    CameraContent Camera,
    string Stands);

/// <summary>A line drawing: points (x, z) in its arena's own coordinates, in drawing order.</summary>
public sealed record LineContent(string Name, int ArenaIndex, float[][] Points);

/// <summary>A line copy drawing: its seconds to follow it, and points (x, z) in its arena's own coordinates.</summary>
public sealed record LineCopyContent(string Name, int ArenaIndex, float Time, float[][] Points);

internal sealed record ArenaFile(ArenaContent[] Arenas);

internal sealed record LineFile(LineContent[] Lines);

internal sealed record LineCopyFile(LineCopyContent[] Lines);
