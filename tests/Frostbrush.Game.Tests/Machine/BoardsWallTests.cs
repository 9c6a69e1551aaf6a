using Frostbrush.Engine;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Tests.Machine;

/// <summary>
/// The boards are an arcade wall for the stock machine on both arenas: it bounces off a head-on hit a little, slides
/// along them at a shallow angle keeping most of its speed, backs off them within a second of reversing, steers off
/// them even pressed against them nose first, and its drawn body never shows inside them.
/// </summary>
public class BoardsWallTests
{
    private static readonly GameContent Content = GameContent.Load(GameContent.DefaultDirectory, new DebugLog());

    // Arena, angle between the path and the boards (90 = head-on), the end boards rather than the side.
    public static TheoryData<int, float, bool> Hits => new()
    {
        { 0, 90f, false },
        { 0, 90f, true },
        { 0, 45f, false },
        { 0, 20f, false },
        { 1, 90f, false },
        { 1, 90f, true },
        { 1, 45f, false },
        { 1, 20f, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void The_stock_machine_meets_the_boards_as_an_arcade_wall(int arena, float angle, bool endBoards)
    {
        var run = BoardsProbe.Drive(Content, new BoardsCase(arena, angle, endBoards), MachineValues.AtLevel(0));

        Assert.True(run.SpeedBefore > 4f, $"only {run.SpeedBefore:0.00} m/s at the boards");
        Assert.True(run.TurnDegrees >= 40f, $"turned only {run.TurnDegrees:0} degrees in two seconds at full lock off the boards");
        Assert.True(run.WorstOverlap <= 0.01f, $"the drawn body showed {run.WorstOverlap:0.00} m inside the boards");
        if (angle >= 45f)
        {
            Assert.True(run.FreeSeconds < 1f, $"still not backing off {run.FreeSeconds:0.00} s after reversing");
        }
        else
        {
            Assert.True(MathF.Min(run.SlideKeeps, run.HeldKeeps) >= 0.6f, $"kept {run.SlideKeeps:P0} of its speed along the boards after half a second, {run.HeldKeeps:P0} after two");
        }

        if (angle >= 90f)
        {
            Assert.InRange(run.Bounce, 0.05f * run.SpeedBefore, 0.5f * run.SpeedBefore);
        }
    }
}
