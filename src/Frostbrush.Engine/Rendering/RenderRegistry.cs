namespace Frostbrush.Engine;

/// <summary>
/// What a renderer draws in one world: the mesh renderers, coverage masks, lines, cameras and stay-sharp marks
/// that are switched on (enabled, on an active object). Each joins in its enable callback and leaves in its
/// disable callback, so a frame reads these lists instead of searching the scene. Lists keep the order in which
/// their members were switched on.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> meshRenderers = [];
    private readonly List<SurfaceMask> surfaceMasks = [];
    private readonly List<LineRenderer> lines = [];
    private readonly List<Camera> cameras = [];
    private readonly List<SharpOverBlur> sharpObjects = [];

    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;

    public IReadOnlyList<SurfaceMask> SurfaceMasks => surfaceMasks;

    public IReadOnlyList<LineRenderer> Lines => lines;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<SharpOverBlur> SharpObjects => sharpObjects;

    internal void Add(MeshRenderer renderer) => Join(meshRenderers, renderer);

    internal void Remove(MeshRenderer renderer) => meshRenderers.Remove(renderer);

    internal void Add(SurfaceMask mask) => Join(surfaceMasks, mask);

    internal void Remove(SurfaceMask mask) => surfaceMasks.Remove(mask);

    internal void Add(LineRenderer line) => Join(lines, line);

    internal void Remove(LineRenderer line) => lines.Remove(line);

    internal void Add(Camera camera) => Join(cameras, camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(SharpOverBlur sharp) => Join(sharpObjects, sharp);

    internal void Remove(SharpOverBlur sharp) => sharpObjects.Remove(sharp);

    // Enable and disable come in pairs, so a member is never added twice; the check only guards that promise.
    private static void Join<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
