using System.Text.Json.Serialization;
using Frostbrush.Engine;

namespace Frostbrush.Game.Context;

/// <summary>
/// One career level as the designers set it. For a normal level the star thresholds are scores (higher is
/// better); for a drawn-line level they are times in seconds (lower is better).
/// </summary>
public sealed class Level
{
    [JsonInclude]
    [JsonPropertyName("levelNotes")]
    private string levelNotes = "";

    public string levelIdentifier = "";
    public string tutorialPanelText = "";
    public int timeLimit = 120;
    public int arenaIndex;
    public int oneStarScore = 3000;
    public int twoStarScore = 3500;
    public int threeStarScore = 3500;
    public int MaxPucksOnIce;
    public int MaxObstaclesOnIce;
    public int MaxAIOnIce;
    public int MaxStarsOnIce;
    public bool drawingLine;
    public int lineIndex;

    /// <summary>Colours of the arena's stands for this level.</summary>
    public List<Color> materials = [];

    /// <summary>Designer's notes; the game never reads them.</summary>
    [JsonIgnore]
    public string LevelNotes => levelNotes;
}
