using System.Collections;
using Frostbrush.Engine;

namespace Frostbrush.Game.Rink;

/// <summary>
/// The timed routine of a bonus or a penalty: shows a pop-up, waits for its animation, hides it and only then
/// changes the bonus score. The career mode keeps the finished ones for the next pickup, so a pickup allocates
/// nothing once warm. A routine stopped half-way (its component went) never changes the score.
/// </summary>
internal sealed class BonusRoutine : IEnumerator
{
    private static readonly WaitForSeconds DefaultWait = new(CareerMode.DefaultBonusWait);

    private readonly Stack<BonusRoutine> pool;
    private CareerMode? career;
    private ScorePopUps? popUps;
    private ObjectTemplate? template;
    private string caption = "";
    private int change;
    private ScorePopUp? shown;
    private int stage;

    private BonusRoutine(Stack<BonusRoutine> pool) => this.pool = pool;

    public object? Current { get; private set; }

    /// <summary>Fills <paramref name="pool"/> up to <paramref name="count"/> routines.</summary>
    public static void Prepare(Stack<BonusRoutine> pool, int count)
    {
        while (pool.Count < count)
        {
            pool.Push(new BonusRoutine(pool));
        }
    }

    public static BonusRoutine Take(Stack<BonusRoutine> pool, CareerMode career, ScorePopUps popUps, ObjectTemplate? template, string caption, int change)
    {
        var routine = pool.TryPop(out var spare) ? spare : new BonusRoutine(pool);
        routine.career = career;
        routine.popUps = popUps;
        routine.template = template;
        routine.caption = caption;
        routine.change = change;
        routine.shown = null;
        routine.stage = 0;
        routine.Current = null;
        return routine;
    }

    public bool MoveNext()
    {
        if (career is null || popUps is null)
        {
            return false;
        }

        if (stage == 0)
        {
            stage = 1;
            var panel = career.scorePanel;
            shown = template is not null && panel is not null ? popUps.Show(career.World, template, panel, caption) : null;
            Current = shown?.Wait ?? DefaultWait;
            return true;
        }

        if (shown is not null)
        {
            popUps.Hide(shown);
        }

        career.currentScoreBonus += change;
        (career, popUps, shown, Current) = (null, null, null, null);
        pool.Push(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException("A bonus runs once.");
}
