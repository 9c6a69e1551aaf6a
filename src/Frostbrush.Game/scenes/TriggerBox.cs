using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Scenes;

/// <summary>The hit volume of a rink object that stands still: a box trigger with no body, which the machine's body meets.</summary>
internal static class TriggerBox
{
    public static BoxCollider Add(GameObject go, Vector3 size, Vector3 center) => go.AddComponent<BoxCollider>(c =>
    {
        c.IsTrigger = true;
        c.Size = size;
        c.Center = center;
    });
}
