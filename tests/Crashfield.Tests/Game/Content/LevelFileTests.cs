/*
 * Checks level files from two sides. Shipped levels are loaded, built into their arena and tested
 * on a navigation mesh baked over both, while short JSON texts go through LevelFileReader to pin
 * down defaults and the field each error names. Most of those texts are made by replacing pieces
 * of Good, so its spelling and spacing matter: a pattern that no longer matches leaves Good
 * unchanged. CheckRace samples the current navigation mesh, so it depends on the bake made just
 * before it is called.
 */
using System.Numerics;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Content;
using Crashfield.Game.Content.Levels;
using Crashfield.Game.Content.Templates;
using Crashfield.Game.Core;
using Crashfield.Game.Opponents;

namespace Crashfield.Tests.Game.Content;

public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// The quota of 4 only just meets the tagetkill of 4, so a test can make the level impossible
    /// to win by lowering the quota to 2.
    /// </summary>
    private const string Good = """
        {
          "arena": 0, "level": 3,
          "playerSpawn": { "position": [0, 0, 10], "heading": 90 },
          "tagetkill": 4,
          "groups": [ { "position": [0, 0, -10], "templates": ["Rammer"], "quota": 4 } ]
        }
        """;

    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheFirstLevelOfEveryArenaShips()
    {
        // Level 0 is the one each arena must have. ReadText gives null for a level that does not
        // ship, and the tests below allow such gaps.
        for (int arena = 0; arena < LevelLibrary.Arenas; arena++)
        {
            Assert.NotNull(LevelLibrary.ReadText(arena, 0));
        }
    }

    /// <summary>
    /// Each shipped level of the arena, built into the arena as the level loader does, with the navigation baked
    /// over both (the level's own props block ground too): its spawn and groups stand on the mesh, and its groups
    /// bring at least as many opponents as it asks to destroy.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryShippedLevel_Loads_StandsOnTheNavigationMesh_AndCanBeWon(int arena)
    {
        ArenaNavigation navigation = null!;
        SceneManager.Register("Arena check", () => navigation = ArenaScenery.Build(arena).GetComponent<ArenaNavigation>()!);
        _game.Host.LoadScene("Arena check");
        int checkedLevels = 0;
        for (int level = 0; level < LevelLibrary.LevelsPerArena; level++)
        {
            if (LevelLibrary.ReadText(arena, level) is null)
            {
                continue;
            }

            var file = LevelLibrary.Load(arena, level)!;
            string name = LevelLibrary.FileName(arena, level);
            // A race is won at its finish and needs no quota. Otherwise the quotas are added up
            // over the groups: 3 and 2 are enough for a tagetkill of 5 but not for 6.
            Assert.True(file.RaceFinish is not null || file.Groups.Sum(g => g.Quota) >= file.tagetkill, $"{name}: the groups bring enough opponents");

            // Built but never started: only its colliders take part, in the bake.
            var built = EngineObject.Instantiate(LevelLibrary.Template(arena, level)!);
            // Baked again for each level, because its props block different ground, and made
            // current because the SamplePosition calls here and in CheckRace ask the current mesh.
            NavigationSystem.Current.SetNavMesh(NavMesh.Bake(new PhysicsNavigationSource(), navigation.Settings));
            Assert.True(NavigationSystem.SamplePosition(file.PlayerSpawn.Position, 1.5f, out _), $"{name}: spawn {file.PlayerSpawn.Position} is on the navigation mesh");
            foreach (var group in file.Groups)
            {
                Assert.True(NavigationSystem.SamplePosition(group.Position, 1.5f, out _), $"{name}: group at {group.Position} is on the navigation mesh");
            }

            CheckRace(file, name);
            // No frame runs between two levels, so the props have to be gone at once, or the next
            // bake would take them in as well.
            EngineObject.DestroyImmediate(built);
            checkedLevels++;
        }

        // Guards against an arena with no levels at all, for which the loop would skip every
        // number and check nothing.
        Assert.True(checkedLevels >= 1);
    }

    [Fact]
    public void EveryArena_ShipsRaceLevels()
    {
        for (int arena = 0; arena < LevelLibrary.Arenas; arena++)
        {
            // A level that does not ship loads as null, and the null-conditional access then
            // leaves it out of the count.
            int races = Enumerable.Range(0, LevelLibrary.LevelsPerArena).Count(level => LevelLibrary.Load(arena, level)?.RaceFinish is not null);
            Assert.True(races >= 2, $"arena {arena} has {races} race levels");
        }
    }

    /// <summary>
    /// A race's course on the baked mesh: its finish, every marker and the way between each two (every 2 m)
    /// are on drivable ground; racers run only where there is a race, and the race has some.
    /// </summary>
    private static void CheckRace(LevelFile file, string name)
    {
        bool racers = file.Groups.Any(g => g.Templates.Any(t => t is CombatTemplates.Racer or CombatTemplates.RacingGunner));
        if (file.RaceFinish is not { } finish)
        {
            // Without a finish the only rule is that no group brings racers, and the course checks
            // are skipped.
            Assert.False(racers, $"{name}: racers but no race");
            return;
        }

        Assert.True(racers, $"{name}: a race without racers");
        Assert.True(NavigationSystem.SamplePosition(finish.Position, 1.5f, out _), $"{name}: finish {finish.Position} is on the navigation mesh");
        // Single throws unless exactly one chain has this name, so a race with no course or with
        // two fails here.
        var course = file.WaypointChains.Single(c => c.Name == WaypointRider.PathName).Points;
        Assert.False(finish.Contains(file.PlayerSpawn.Position), $"{name}: the player starts outside the finish");
        for (int i = 0; i < course.Count; i++)
        {
            // The first leg runs from the player's spawn to marker 0, and each later one from the
            // marker before.
            var from = i == 0 ? file.PlayerSpawn.Position : course[i - 1];
            // The division is rounded down: a 7 m leg gives 3 steps and samples at 0, 2.33, 4.67
            // and 7 m. The minimum of 1 keeps the division below from being by zero when two
            // points are less than 2 m apart.
            int steps = Math.Max(1, (int)(Vector3.Distance(from, course[i]) / 2f));
            // Running up to and including steps puts the last sample on the marker itself.
            for (int s = 0; s <= steps; s++)
            {
                var at = Vector3.Lerp(from, course[i], s / (float)steps);
                Assert.True(NavigationSystem.SamplePosition(at, 1.5f, out _), $"{name}: the course to marker {i} crosses {at}, off the navigation mesh");
            }
        }
    }

    [Theory]
    [InlineData("", "waypointChains")] // no course
    [InlineData("\"points\": [[0, 0, 0], [0, 0, 30]]", "waypointChains[0].points")] // the last marker is not at the finish
    [InlineData("\"points\": [[0, 0, 60]]", "waypointChains[0].points")] // one marker is no course
    [InlineData("\"points\": [[0, 0, 0], [0, 0, 60]], \"pace\": 5", "waypointChains[0].pace")]
    public void ABrokenRace_GivesOneErrorNamingTheField(string chain, string field)
    {
        // An empty chain leaves waypointChains out of the file altogether. Any other text becomes
        // the body of a single chain with the name a race looks for.
        string course = chain.Length == 0 ? string.Empty : $", \"waypointChains\": [ {{ \"name\": \"Waypoints\", {chain} }} ]";
        // The finish is 20 m long and centred at z = 60, so it spans z = 50 to 70. A last marker
        // at z = 30 is outside it and one at z = 60 inside, which leaves the pace as the only
        // error in the last case.
        string json = Good.Replace("\"tagetkill\": 4,", "\"tagetkill\": 4, \"raceFinish\": { \"position\": [0, 0, 60], \"size\": [4, 4, 20] }" + course + ",", StringComparison.Ordinal);
        var error = Assert.Throws<LevelFileException>(() => LevelFileReader.Read("arena0-level03.json", json));
        Assert.Equal(field, error.Field);
    }

    [Fact]
    public void AGoodRace_ReadsItsCourseAndPace()
    {
        string json = Good.Replace("\"tagetkill\": 4,", "\"tagetkill\": 4, \"raceFinish\": { \"position\": [0, 0, 60], \"size\": [4, 4, 20], \"heading\": 90 }, " +
            "\"waypointChains\": [ { \"name\": \"Waypoints\", \"pace\": 0.8, \"points\": [[0, 0, 0], [9, 0, 61]] } ],", StringComparison.Ordinal);
        var level = LevelFileReader.Read("arena0-level03.json", json);
        var chain = Assert.Single(level.WaypointChains);
        Assert.Equal(0.8f, chain.Pace);
        // After the turn the box reaches 10 m either way along x and 2 m along z, so an offset of
        // (9, 1) is inside. The next point is 9 m off along z: outside now, but inside if the
        // heading were ignored.
        Assert.True(level.RaceFinish!.Contains(new Vector3(9f, 0f, 61f)), "turned 90 degrees, the box is 20 m long along x");
        Assert.False(level.RaceFinish.Contains(new Vector3(0f, 0f, 69f)));
    }

    [Fact]
    public void AGoodFile_ReadsWithItsDefaults()
    {
        var level = LevelFileReader.Read("test.json", Good);
        Assert.Equal(3, level.Level);
        Assert.Equal(90f, level.PlayerSpawn.Heading);
        var group = Assert.Single(level.Groups);
        // Good sets none of these six fields, so the values are the reader's own defaults. A
        // change to any default has to be made here too.
        Assert.Equal((10f, 3, 30f, 5f, false, false), (group.Radius, group.MostAtOnce, group.Interval, group.StartDelay, group.Sequential, group.SpawnWhileFacing));
        Assert.Null(level.RaceFinish);
        Assert.Empty(level.Pickups);
    }

    [Theory]
    [InlineData("{ \"arena\": 0, ", "(file)")] // bad JSON
    [InlineData("[1, 2]", "(file)")]
    [InlineData("\"templates\": [\"Rammer\"]|\"templates\": [\"Tank\"]", "groups[0].templates[0]")]
    [InlineData("\"tagetkill\": 4,|", "tagetkill")] // missing
    [InlineData("\"arena\": 0|\"arena\": 3", "arena")] // out of range
    [InlineData("\"level\": 3|\"level\": 20", "level")]
    [InlineData("\"quota\": 4|\"quota\": 2", "tagetkill")] // cannot be won
    [InlineData("\"quota\": 4|\"quota\": \"four\"", "groups[0].quota")]
    [InlineData("\"heading\": 90|\"heading\": 900", "playerSpawn.heading")]
    [InlineData("[0, 0, 10]|[0, 0]", "playerSpawn.position")]
    [InlineData("[0, 0, -10]|[0, 0, -10000]", "groups[0].position")]
    [InlineData("\"tagetkill\": 4|\"tagetkil\": 4, \"tagetkill\": 4", "tagetkil")] // a misspelt field
    [InlineData("\"groups\": [ |\"groups\": [ { \"position\": [1, 0, 1], \"templates\": [], \"quota\": 1 }, ", "groups[0].templates")]
    public void ABrokenFile_GivesOneErrorNamingTheFileAndTheField(string change, string field)
    {
        // The text before the bar is looked up in Good and replaced by the text after it, so
        // nothing after the bar deletes the piece. Without a bar the text is the whole file, as
        // for the two cases that name "(file)".
        string json = change.Contains('|', StringComparison.Ordinal)
            ? Good.Replace(change.Split('|')[0], change.Split('|')[1], StringComparison.Ordinal)
            : change;
        var error = Assert.Throws<LevelFileException>(() => LevelFileReader.Read("arena0-level03.json", json));
        Assert.Equal(field, error.Field);
        Assert.StartsWith($"Level file 'arena0-level03.json', field '{field}': ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABrokenShippedLevel_LogsItsErrorAndTheGameGoesBackToTheMainMenu()
    {
        _game.Boot();
        // Registered before Play, so that the gameplay scene it starts is built with this level
        // source.
        Crashfield.Engine.Scenes.SceneManager.Register(Constant.GameplayScreen, () => GameplayScene.Build((arena, level) =>
        {
            try
            {
                // This text has an arena and nothing else, so Read throws and Build is never
                // reached. The handler logs the message, and the null returned below is what sends
                // the game back to the main menu.
                LevelTemplateBuilder.Build(LevelFileReader.Read("arena0-level00.json", "{ \"arena\": 0 }"));
            }
            catch (LevelFileException e)
            {
                Crashfield.Engine.Diagnostics.Log.Error(e.Message);
            }

            return null;
        }));
        _game.Play(0, 0);
        Assert.True(_game.RunUntilScene(Constant.HomeScreen));
        // The check stops at "field" because several fields are missing and the test does not
        // depend on which one is reported first.
        Assert.Contains(_game.Log.Messages, m => m.StartsWith("Level file 'arena0-level00.json', field ", StringComparison.Ordinal));
    }
}
