using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The puck: a black disc lying on the ice with a fixed trigger, tag "Puck". Drawn larger than a real puck so it
/// reads from the chase camera.
/// </summary>
public static class PuckTemplate
{
    public const string Tag = Glacero.PuckTag;

    public const float Diameter = 0.6f;
    public const float Thickness = 0.16f;

    public static ObjectTemplate Create() => new("Puck", root =>
    {
        root.Tag = Tag;
        root.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Compound;
            r.Size = new Vector3(Diameter, Thickness, Diameter);
            r.Center = new Vector3(0f, Thickness / 2f, 0f);
            r.Parts =
            [
                ShapePart.Trim(MeshKind.Cylinder, new Vector3(Diameter, Thickness, Diameter), new Vector3(0f, Thickness / 2f, 0f), new Color(0.04f, 0.04f, 0.05f)),
                // A faint ring on the face, so the disc shows its shape from above.
                ShapePart.Trim(MeshKind.Cylinder, new Vector3(Diameter * 0.72f, 0.01f, Diameter * 0.72f), new Vector3(0f, Thickness + 0.002f, 0f), new Color(0.16f, 0.16f, 0.18f)),
                ShapePart.Trim(MeshKind.Cylinder, new Vector3(Diameter * 0.62f, 0.012f, Diameter * 0.62f), new Vector3(0f, Thickness + 0.003f, 0f), new Color(0.04f, 0.04f, 0.05f)),
            ];
        });

        // No body: the puck stands still until its spawner moves it; the machine's body makes the contact.
        TriggerBox.Add(root, new Vector3(Diameter + 0.1f, 0.3f, Diameter + 0.1f), new Vector3(0f, 0.15f, 0f));
    });
}
