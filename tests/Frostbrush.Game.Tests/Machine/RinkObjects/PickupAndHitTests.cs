/*
 * Plays out the machine's contacts with pucks, cones, stars and skaters on a rink built by
 * RinkObjectsFixture, with the real spawners. Most tests call DriveInto, which puts the machine on
 * an object and runs one physics step, then Wait to let pop-ups and returns happen; a few call a
 * spawner's handler directly to skip the contact. Results are read from the career mode's score
 * and counters, the recorded cues and the spawners' lists of occupied points.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Machine.RinkObjects;

public class PickupAndHitTests
{
    /// <summary>
    /// Several tests rely on these counts: six listed places for pucks and for cones, and five
    /// while one cone is down.
    /// </summary>
    private static Level Busy() => new()
    {
        timeLimit = 100,
        MaxPucksOnIce = 6,
        MaxObstaclesOnIce = 6,
        MaxStarsOnIce = 2,
        MaxAIOnIce = 2,
    };

    private static GameObject FirstPuck(RinkObjectsFixture f) => f.Pucks.Pucks[0];

    private static GameObject FirstCone(RinkObjectsFixture f) => f.Cones.Cones[0];

    public static TheoryData<string, string, bool, int, int, int> Contacts => new()
    {
        // tag, cue, starts the clock, bonus after the pop-up, pucks counted, stars counted
        { "Puck", "puckCollectSound", false, 100, 1, 0 },
        { "Obstacle", "obstacleHitSound", false, -100, 0, 0 },
        { "Star", "puckCollectSound", true, 100, 0, 1 },
        { "AI", "bodyHitSound", true, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void Each_kind_of_contact_sounds_counts_scores_and_starts_the_clock_as_its_kind_does(string tag, string cue, bool startsClock, int bonus, int pucks, int stars)
    {
        // One object of the kind alone on the ice, so the machine touches nothing else.
        var f = new RinkObjectsFixture(new Level
        {
            timeLimit = 100,
            MaxPucksOnIce = tag == "Puck" ? 1 : 0,
            MaxObstaclesOnIce = tag == "Obstacle" ? 1 : 0,
            MaxStarsOnIce = tag == "Star" ? 1 : 0,
        });
        // Starting at 1000 lets the cone's penalty show in full; from zero the score's lower limit
        // would hide it.
        f.Career.currentScoreBonus = 1000;
        var thing = tag switch
        {
            "Puck" => FirstPuck(f),
            "Obstacle" => FirstCone(f),
            "Star" => f.Stars.AIList[0],
            _ => f.StandIn("AI"),
        };

        f.DriveInto(thing);

        Assert.Equal([cue], f.Cues);
        Assert.Equal(startsClock, f.Career.countdownStarted);
        Assert.Equal(pucks, f.Career.pucksCollected);
        Assert.Equal(stars, f.Career.starsCollected);
        // The player data keeps its own tally, pucks in stat 0 and stars in stat 1, which has to
        // agree with the career's counters.
        Assert.Equal(pucks, f.World.PlayFabData.GetOtherStat(0));
        Assert.Equal(stars, f.World.PlayFabData.GetOtherStat(1));

        // The bonus lands once its pop-up has played.
        Assert.Equal(1000, f.Career.currentScoreBonus);
        f.Wait(1.5f);
        Assert.Equal(1000 + bonus, f.Career.currentScoreBonus);
        // Total and bonus are equal because the fixture keeps the cleaning point off the ice, so
        // cleaning adds nothing.
        Assert.Equal(1000 + bonus, f.Career.currentScore);
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == LogLevel.Error);
    }

    public static TheoryData<string> NonCareerModes => ["line copy", "free ride"];

    [Theory]
    [MemberData(nameof(NonCareerModes))]
    public void Line_copy_and_free_ride_ignore_every_contact(string mode)
    {
        var f = new RinkObjectsFixture(Busy());
        // The mode changes after the fixture has placed its objects as a career, so only the
        // handling of contacts is under test.
        f.Manager.RunState = f.Manager.RunState.Start(mode == "line copy" ? RunMode.LineCopy : RunMode.FreeRide);
        var puck = f.StandIn("Puck");
        var star = f.StandIn("Star");
        var cone = f.StandIn("Obstacle");

        foreach (var thing in new[] { puck, star, cone, f.StandIn("AI") })
        {
            f.DriveInto(thing);
        }

        Assert.Empty(f.Cues);
        Assert.False(f.Career.countdownStarted);
        Assert.Equal(0, f.Career.pucksCollected);
        Assert.Equal(0, f.Career.starsCollected);
        // A hit cone has its collider switched off, so one that is still enabled was ignored.
        Assert.True(cone.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void A_puck_touched_by_both_of_the_machines_colliders_is_collected_once()
    {
        var f = new RinkObjectsFixture(Busy());
        var tall = f.StandIn("Puck");

        // The stand-in reaches the body's box as well as the low volume.
        f.DriveInto(tall);
        // One more step, in case the second collider's contact is reported a frame later.
        f.Frame();

        Assert.Equal(1, f.Career.pucksCollected);
        Assert.Single(f.Cues);
    }

    [Fact]
    public void A_collected_puck_moves_in_the_same_frame_and_keeps_its_distances()
    {
        var f = new RinkObjectsFixture(Busy());
        var puck = FirstPuck(f);
        var before = puck.Transform.Position;

        f.DriveInto(puck);

        var now = puck.Transform.Position;
        Assert.NotEqual(before, now);
        Assert.True(puck.ActiveSelf);
        Assert.Equal(Quaternion.Identity, puck.Transform.Rotation);
        Assert.Equal(6, f.Pucks.pucksPoints.Count);
        Assert.Contains(now, f.Pucks.pucksPoints);
        Assert.DoesNotContain(before, f.Pucks.pucksPoints.Where(p => p != now));
        // The machine now stands where the puck was, so this also rules out a new place close to
        // the old one.
        Assert.True(Vector3.Distance(now, f.Machine.Position) >= 5f);
        // The widest coverage area ends at x = 29 on both sides, so the puck keeps at least 1 m
        // from the ends of the rink.
        Assert.InRange(now.X, -28f, 28f);
        Assert.All(f.Pucks.pucksPoints.Where(p => p != now), p => Assert.True(Vector3.Distance(p, now) >= 3f));
        Assert.All(f.Cones.obstaclesPoints, c => Assert.True(Vector3.Distance(c, now) >= 3f));

        // Every listed place is a puck's own: no stale entry is left where the puck was.
        Assert.Equal(f.Pucks.Pucks.Select(p => p.Transform.Position).OrderBy(p => p.X), f.Pucks.pucksPoints.OrderBy(p => p.X));
    }

    [Fact]
    public void A_hit_cone_comes_back_after_four_seconds_at_its_height_away_from_where_the_machine_is_then()
    {
        var f = new RinkObjectsFixture(Busy());
        var cone = FirstCone(f);
        var collider = cone.GetComponent<Collider>()!;

        var stoodAt = cone.Transform.Position;
        f.DriveInto(cone);
        Assert.False(collider.Enabled);
        // The cone's place leaves the list while it is down and a new one is added on its return,
        // which brings the count back to six.
        Assert.Equal(5, f.Cones.obstaclesPoints.Count);

        // Knocked over where it stood, and lying there while the machine drives on; the cone keeps clear of where
        // the machine is when the cone returns.
        f.Wait(2f);
        var lying = cone.Transform.Position;
        // Compares only x and z, since the height changes as the cone tips over.
        Assert.True(Vector3.Distance(new Vector3(lying.X, 0f, lying.Z), new Vector3(stoodAt.X, 0f, stoodAt.Z)) < 0.5f);
        // The dot product of the cone's up axis with the world's is 1 when it stands and 0 when it
        // lies flat; below 0.1 means tipped by more than 84 degrees.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, cone.Transform.Rotation), Vector3.UnitY) < 0.1f, "the cone should lie on its side");
        f.Machine.Position = new Vector3(10f, 0f, 3f);
        // Now 3.9 s after the hit, just short of the return; the next wait of 0.2 s passes the 4 s
        // mark.
        f.Wait(1.9f);
        Assert.Equal(lying, cone.Transform.Position);
        Assert.False(collider.Enabled);

        f.Wait(0.2f);
        var back = cone.Transform.Position;
        Assert.True(collider.Enabled);
        Assert.Equal(0.2f, back.Y);
        Assert.Equal(Quaternion.Identity, cone.Transform.Rotation);
        Assert.Equal(6, f.Cones.obstaclesPoints.Count);
        Assert.Contains(back, f.Cones.obstaclesPoints);
        Assert.True(Vector3.Distance(back, f.Machine.Position) >= 5f, $"back at {back}");
        Assert.All(f.Cones.obstaclesPoints.Where(p => p != back), c => Assert.True(Vector3.Distance(c, back) >= 3f));
    }

    [Fact]
    public void A_knocked_down_skater_comes_back_on_its_feet_after_seven_seconds()
    {
        var f = new RinkObjectsFixture(Busy());
        f.Career.currentScoreBonus = 1000;
        var skater = f.Skaters.AIList[0];
        var model = skater.Transform.GetChild(0);
        var ragdoll = skater.Transform.GetChild(1).GameObject;
        model.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        // The skater's own trigger reports the hit; its ragdoll is up meanwhile.
        f.Skaters.OnTriggerObstacle(model.GameObject);
        // Calling the handler directly bypasses the contact that would raise the ragdoll, so the
        // test shows it by hand to check later that the return hides it.
        ragdoll.SetActive(true);
        Assert.False(model.GameObject.ActiveSelf);

        // A second report of the same hit (another of the machine's colliders) neither costs nor schedules again.
        f.Skaters.OnTriggerObstacle(model.GameObject);

        f.Machine.Position = new Vector3(5f, 0f, 0f);
        f.Wait(6.9f);
        Assert.False(model.GameObject.ActiveSelf);
        // One penalty of 100 from 1000; a second charge for the repeated report would leave 800.
        Assert.Equal(900, f.Career.currentScoreBonus);

        f.Wait(0.2f);
        Assert.True(model.GameObject.ActiveSelf);
        Assert.False(ragdoll.ActiveSelf);
        // The model itself is moved to a career point, so its own world position is checked rather
        // than that of the skater's root.
        Assert.Contains(model.Position, f.Career.points);
        Assert.True(Vector3.Distance(model.Position, f.Machine.Position) >= 5f);
        Assert.Equal(Quaternion.Identity, model.Rotation);
    }

    [Fact]
    public void A_collected_star_moves_away_from_the_machine_at_once()
    {
        var f = new RinkObjectsFixture(Busy());
        var star = f.Stars.AIList[0];
        // Puts the star right on the machine, so leaving it there or moving it only a little fails
        // the 5 m check.
        star.Transform.Position = f.Machine.Position;
        star.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);

        f.Stars.OnTriggerBonus(star);

        Assert.True(Vector3.Distance(star.Transform.Position, f.Machine.Position) >= 5f);
        Assert.Contains(star.Transform.Position, f.Career.points);
        Assert.Equal(Quaternion.Identity, star.Transform.Rotation);
    }

    [Fact]
    public void Pickups_and_hits_allocate_nothing_once_the_level_has_warmed_up()
    {
        // A small pop-up with text and a 1 s animation, so that showing and reusing pop-ups is
        // part of what is measured. The waits of 1.2 s outlast it.
        var popUp = new ObjectTemplate("Pop-up", root =>
        {
            root.AddComponent<Frostbrush.Engine.UI.Text>();
            var clip = new AnimationClip("Rise", 1f);
            root.AddComponent<Animator>(a => a.Controller = new AnimatorController().AddState(new AnimatorState("Rise", clip)));
        });
        var f = new RinkObjectsFixture(Busy());
        f.Career.bonusScoreTemplate = popUp;
        f.Career.subtractScoreTemplate = popUp;

        // One contact at a time, each pop-up gone before the next: the first round makes what the others reuse.
        void Round()
        {
            f.DriveInto(f.Pucks.Pucks[0]);
            f.Wait(1.2f);
            f.DriveInto(f.Cones.Cones[0]);
            f.Wait(1.2f);
            // The whole knock-down: the skater's own trigger, its ragdoll's fall, the return.
            f.DriveInto(f.Skaters.AIList[0].Transform.GetChild(0).GameObject);
            // Longer than the skater's 7 s return, so the next round finds it standing again.
            f.Wait(7.5f);
        }

        Round();
        // Counts this thread's allocations only, and is read after the first round, which is
        // allowed to create what later rounds reuse.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Round();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three rounds with one puck and one skater each. These counts prove that the contacts
        // took place, so the zero above does not come from rounds in which nothing happened.
        Assert.Equal(3, f.Career.pucksCollected);
        Assert.Equal(3, f.Cues.Count(c => c == "bodyHitSound"));
    }

    [Fact]
    public void A_penalty_never_takes_the_score_below_zero()
    {
        var f = new RinkObjectsFixture(Busy());
        // The score starts at zero here, so an unlimited penalty would bring it to -100.
        f.DriveInto(FirstCone(f));
        f.Wait(1.5f);

        Assert.Equal(0, f.Career.currentScore);
        // The parts are checked as well as the total, since a limit on the total alone would leave
        // a hidden debt to be paid from later points.
        Assert.Equal(0, f.Career.currentScoreBonus + f.Career.currentScoreCleaning);
    }
}
