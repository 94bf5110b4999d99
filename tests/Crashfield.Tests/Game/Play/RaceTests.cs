/*
 * Plays one race level and checks who wins, what the beacon and progress text show, and that
 * crossing the line early counts for nothing. The player's truck is put on the course points one
 * after another by DriveRound and Put, while the opponents drive by themselves as frames run. The
 * RaceLevelEnd keeps the player's progress and the number of opponents already in, and the HUD's
 * dialogs show the result.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Game.Content.Levels;
using Crashfield.Game.Opponents;
using Crashfield.Game.Play;
using Crashfield.Vehicles;

namespace Crashfield.Tests.Game.Play;

/// <summary>The first race of the stadium, played headless: who gets round the course to the finish first decides.</summary>
public sealed class RaceTests : IDisposable
{
    private const int Arena = 0;
    private const int Level = 2;

    private readonly GameFixture _game = new();

    public RaceTests() => _game.Boot().Play(Arena, Level).Start();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up in the running scene at each use, so the tests hold no reference of their own.
    /// </summary>
    private RaceLevelEnd Finish => EngineObject.FindObjectOfType<RaceLevelEnd>()!;

    private GameObject Player => _game.Registry.playerObject!;

    [Fact]
    public void ThePlayerRoundTheCourseFirst_Wins()
    {
        DriveRound(Player);
        Assert.True(_game.Hud.LevelComplete!.ActiveSelf);
        Assert.False(_game.Hud.LevelFail!.ActiveSelf);
        Assert.Equal(0, Finish.PlayerNum);
    }

    /// <summary>
    /// The last point of the chain lies in the finish and is not counted as a marker, hence Count -
    /// 1. Reaching course[0] moves the beacon to course[1] and the text from marker 1 to marker 2.
    /// </summary>
    [Fact]
    public void TheBeaconAndThePanel_ShowTheNextMarker_AndTheBeaconGoesOnceTheRaceIsDecided()
    {
        var course = LevelLibrary.Load(Arena, Level)!.WaypointChains.Single(c => c.Name == WaypointRider.PathName).Points;
        var beacon = Finish.Beacon!;
        Assert.Equal(course[0], beacon.Position);
        Assert.Equal($"MARKER 1 / {course.Count - 1}", Finish.Progress!.Value);
        Put(Player, course[0]);
        Assert.Equal(course[1], beacon.Position);
        Assert.Equal($"MARKER 2 / {course.Count - 1}", Finish.Progress.Value);
        // Starts again at the first marker, which has already been passed; visiting it twice must
        // not upset the progress.
        DriveRound(Player);
        Assert.False(beacon.GameObject.ActiveSelf);
        Assert.Equal("TO THE FINISH", Finish.Progress.Value);
    }

    [Fact]
    public void BackingOverTheLineAtTheStart_DecidesNothing()
    {
        var file = LevelLibrary.Load(Arena, Level)!;
        // No marker has been visited yet, so touching the finish neither wins nor advances the
        // checkpoint.
        Put(Player, file.RaceFinish!.Position);
        Assert.False(_game.Hud.LevelComplete!.ActiveSelf);
        Assert.False(_game.Hud.LevelFail!.ActiveSelf);
        Assert.Equal(0, Finish.PlayerCheckpoint);
    }

    /// <summary>
    /// The racers drive their trucks round the course (their computer driver at the wheel, nothing moves them
    /// by hand), the first one home stops in the finish, and the player crossing after it loses.
    /// </summary>
    [Fact]
    public void AnOpponentRoundTheCourseFirst_StopsThere_AndThePlayerArrivingAfterLoses()
    {
        var racers = Racers();
        Assert.Equal(2, racers.Length);
        Assert.All(racers, r => Assert.True(r.GetComponent<AiTruckDriver>()!.IsRacingTrack));
        var file = LevelLibrary.Load(Arena, Level)!;
        float fastest = 0f;
        bool home = _game.Host.RunUntil(
            () =>
            {
                // The condition also samples the top speed each time it is evaluated, so the value
                // covers the whole race up to the first finisher.
                fastest = Math.Max(fastest, racers.Max(r => r.GetComponent<TruckController>()!.SpeedKmh));
                return Finish.PlayerNum > 0;
            },
            60 * 120);
        Assert.True(home, "a racer finishes within two minutes");
        // Finishing switches off a racer's TruckController, and that is how the winner is told
        // from the one still driving.
        var winner = racers.First(r => !r.GetComponent<TruckController>()!.Enabled);
        Assert.True(winner.GetComponent<WaypointRider>()!.OnLastLeg);
        var line = file.RaceFinish!.Position;
        Assert.True(Vector2.Distance(new(line.X, line.Z), new(winner.Transform.Position.X, winner.Transform.Position.Z)) < 10f, $"the winner stopped at the line, at {winner.Transform.Position}");
        // The upper bound is 15 m/s × 3.6 = 54 km/h, × 0.75 = 40.5, × 1.1 = 44.55 km/h. The lower
        // bound shows that the trucks really drove.
        Assert.InRange(fastest, 25f, 15f * 3.6f * 0.75f * 1.1f);

        DriveRound(Player);
        Assert.True(_game.Hud.LevelFail!.ActiveSelf);
        Assert.False(_game.Hud.LevelComplete!.ActiveSelf);
    }

    private GameObject[] Racers() =>
        _game.Registry.enemiesCarContainer.Where(o => o.IsAlive() && o.GetComponent<WaypointRider>() is not null).ToArray();

    /// <summary>Takes the player's truck through every marker of the course and into the finish, a few steps at each.</summary>
    private void DriveRound(GameObject truck)
    {
        var course = LevelLibrary.Load(Arena, Level)!.WaypointChains.Single(c => c.Name == WaypointRider.PathName).Points;
        foreach (var marker in course)
        {
            Put(truck, marker);
        }
    }

    /// <summary>
    /// Sets the truck down 1.5 m above the point and clears its velocity, so that speed from the
    /// previous place does not carry it away. The frames come last, because the triggers notice the
    /// truck only while the game runs.
    /// </summary>
    private void Put(GameObject truck, Vector3 at)
    {
        var body = truck.GetComponent<Rigidbody>()!;
        truck.Transform.Position = at + (Vector3.UnitY * 1.5f);
        body.Velocity = Vector3.Zero;
        _game.Host.RunFrames(4);
    }
}
