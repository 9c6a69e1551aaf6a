using Frostbrush.Engine;

namespace Frostbrush.Desktop.Rendering;

/// <summary>Which meshes stay sharp over a blurred view: those on an object marked so, or under one.</summary>
internal static class SharpLayers
{
    /// <summary>True when <paramref name="transform"/> is one of <paramref name="roots"/> or lies below one.</summary>
    public static bool Under(Transform transform, IReadOnlyList<Transform> roots)
    {
        if (roots.Count == 0)
        {
            return false;
        }

        for (var t = transform; t is not null; t = t.Parent)
        {
            for (var i = 0; i < roots.Count; i++)
            {
                if (ReferenceEquals(roots[i], t))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
