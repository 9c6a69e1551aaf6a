namespace Frostbrush.Desktop.Rendering;

/// <summary>Which part of the scene a draw covers, for a view drawn blurred with some objects kept sharp.</summary>
internal enum SceneLayer
{
    /// <summary>The whole scene.</summary>
    Everything,

    /// <summary>All but the objects marked to stay sharp: the picture that is blurred.</summary>
    BehindBlur,

    /// <summary>Only the objects marked to stay sharp, drawn over the blurred picture.</summary>
    OverBlur,
}
