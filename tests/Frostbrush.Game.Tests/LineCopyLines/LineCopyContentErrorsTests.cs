/*
 * Feeds broken line copy files to GameContent.Load and checks both what still loads and what is
 * logged. Each case writes its JSON into a temporary content folder, loads that folder with a
 * capturing log, then compares the drawings and messages. Trouble with the file as a whole gives
 * an error and no drawings, while trouble with one drawing gives a warning and drops only that
 * one.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Tests.LineCopyLines;

/// <summary>
/// A broken line copy file: missing or not parsing, it is reported and read as empty; a drawing that cannot be
/// played is warned about and left out, and the others still load.
/// </summary>
public sealed class LineCopyContentErrorsTests : IDisposable
{
    /// <summary>
    /// A drawing that passes every check: arena 0, a positive time and two distinct points. It is
    /// placed around the bad one.
    /// </summary>
    private const string Good = """{ "name": "good", "arenaIndex": 0, "time": 20, "points": [[-20, 0], [-18.5, 0]] }""";

    /// <summary>
    /// xUnit creates a new instance for each case, so folder and log are never shared, and Dispose
    /// removes the folder afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("frostbrush-line-copy-").FullName;
    private readonly CapturingLogSink log = new();

    /// <summary>
    /// The arenas file has to be present because drawings are checked against the arenas they name.
    /// </summary>
    public LineCopyContentErrorsTests() =>
        File.Copy(Path.Combine(GameContent.DefaultDirectory, GameContent.ArenasFile), Path.Combine(folder, GameContent.ArenasFile));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A null json leaves the file unwritten, which is the missing-file case; the text "null" is
    /// valid JSON with nothing in it. Messages are matched by their start only, so the parser's own
    /// details may follow.
    /// </summary>
    [Theory]
    [InlineData(null, "Content file 'line-copy.json' cannot be read")]
    [InlineData("""{ "lines": [ { "name": "x", "time": 20, "points": [[-20, 0] """, "Content file 'line-copy.json' does not parse (line 1")]
    [InlineData("""{ "lines": [ { "name": "x", "time": "long", "points": [] } ] }""", "Content file 'line-copy.json' does not parse")]
    [InlineData("null", "Content file 'line-copy.json' is empty.")]
    public void A_missing_or_malformed_file_is_an_error_and_no_drawings(string? json, string expected)
    {
        if (json is not null)
        {
            File.WriteAllText(Path.Combine(folder, GameContent.LineCopyFile), json);
        }

        var content = GameContent.Load(folder, new DebugLog(log));
        Assert.Empty(content.LineCopyLines);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Drawings are numbered from 1 in the messages, so the middle one is drawing 2. A missing time
    /// reads as 0 and is refused like a written 0, and 1e39 is beyond the float range of about
    /// 3.4e38, so it arrives as Infinity. Arena 1 exists but is not the first, so its message
    /// differs from the one for arena 2. In the lap, point 4 repeats point 1 at [0, 0].
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "stop", "arenaIndex": 0, "time": 0, "points": [[0, 0], [1, 0]] }""", "drawing 2 ('stop') has time 0; it needs a finite number of seconds above 0; it is left out.")]
    [InlineData("""{ "name": "back", "arenaIndex": 0, "time": -5, "points": [[0, 0], [1, 0]] }""", "drawing 2 ('back') has time -5; it needs a finite number of seconds above 0; it is left out.")]
    [InlineData("""{ "name": "no clock", "arenaIndex": 0, "points": [[0, 0], [1, 0]] }""", "drawing 2 ('no clock') has time 0; it needs a finite number of seconds above 0; it is left out.")]
    [InlineData("""{ "name": "dot", "arenaIndex": 0, "time": 20, "points": [[0, 0]] }""", "drawing 2 ('dot') needs at least 2 points; it is left out.")]
    [InlineData("""{ "name": "none", "arenaIndex": 0, "time": 20 }""", "drawing 2 ('none') needs at least 2 points; it is left out.")]
    [InlineData("""{ "name": "3d", "arenaIndex": 0, "time": 20, "points": [[0, 0], [1, 0, 2]] }""", "drawing 2 ('3d') has a point that is not an [x, z] pair of numbers; it is left out.")]
    [InlineData("""{ "name": "away", "arenaIndex": 2, "time": 20, "points": [[0, 0], [1, 0]] }""", "drawing 2 ('away') names arena 2, which does not exist; it is left out.")]
    [InlineData("""{ "name": "under", "arenaIndex": -1, "time": 20, "points": [[0, 0], [1, 0]] }""", "drawing 2 ('under') names arena -1, which does not exist; it is left out.")]
    [InlineData("""{ "name": "gap", "arenaIndex": 0, "time": 20, "points": [[0, 0], null, [1, 0]] }""", "drawing 2 ('gap') has a point that is not an [x, z] pair of numbers; it is left out.")]
    [InlineData("""{ "name": "second", "arenaIndex": 1, "time": 20, "points": [[0, 0], [1, 0]] }""", "drawing 2 ('second') is in arena 1; line copy is played in the first arena, where the machine starts; it is left out.")]
    [InlineData("""{ "name": "lap", "arenaIndex": 0, "time": 20, "points": [[0, 0], [1, 0], [1, 1], [0, 0]] }""", "drawing 2 ('lap') comes back to point 1 at point 4; a line is followed point by point, and it would stick there; it is left out.")]
    [InlineData("null", "drawing 2 is empty; it is left out.")]
    [InlineData("""{ "name": "forever", "arenaIndex": 0, "time": 1e39, "points": [[0, 0], [1, 0]] }""", "drawing 2 ('forever') has time Infinity; it needs a finite number of seconds above 0; it is left out.")]
    public void A_drawing_that_cannot_be_played_is_warned_about_and_left_out(string drawing, string expected)
    {
        // With $$ only double braces interpolate, so the single ones stay as JSON. A good drawing
        // on each side shows that loading carries on past the bad one.
        File.WriteAllText(Path.Combine(folder, GameContent.LineCopyFile), $$"""{ "lines": [ {{Good}}, {{drawing}}, {{Good}} ] }""");
        var content = GameContent.Load(folder, new DebugLog(log));
        Assert.Equal(["good", "good"], content.LineCopyLines.Select(l => l.Name));
        // Single also fails on a second warning, so the good drawings must pass without a message.
        Assert.Equal("Content file 'line-copy.json': " + expected, Assert.Single(log.Messages(LogLevel.Warning)));
    }
}
