using Crashfield.Engine.Navigation;
using Crashfield.Game.Content;
using Crashfield.Game.Content.Levels;
using Crashfield.Game.Core;

namespace Crashfield.Tests.Game.Content;

public sealed class LevelFileTests : IDisposable
{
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

    public static TheoryData<int, int> ShippedLevels()
    {
        var data = new TheoryData<int, int>();
        for (int arena = 0; arena < LevelLibrary.Arenas; arena++)
        {
            for (int level = 0; level < LevelLibrary.LevelsPerArena; level++)
            {
                if (LevelLibrary.ReadText(arena, level) is not null)
                {
                    data.Add(arena, level);
                }
            }
        }

        return data;
    }

    [Fact]
    public void TheFirstLevelOfEveryArenaShips()
    {
        for (int arena = 0; arena < LevelLibrary.Arenas; arena++)
        {
            Assert.NotNull(LevelLibrary.ReadText(arena, 0));
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevel_Loads_StandsOnTheNavigationMesh_AndCanBeWon(int arena, int level)
    {
        var file = LevelLibrary.Load(arena, level)!;
        Assert.True(file.RaceFinish is not null || file.Groups.Sum(g => g.Quota) >= file.tagetkill, "the groups bring enough opponents");

        _game.Play(arena, level);
        Assert.NotNull(NavigationSystem.Current.NavMesh);
        Assert.True(NavigationSystem.SamplePosition(file.PlayerSpawn.Position, 1.5f, out _), $"spawn {file.PlayerSpawn.Position} is on the navigation mesh");
        foreach (var group in file.Groups)
        {
            Assert.True(NavigationSystem.SamplePosition(group.Position, 1.5f, out _), $"group at {group.Position} is on the navigation mesh");
            Assert.InRange(MathF.Abs(group.Position.X) + group.Radius, 0f, ArenaScenery.HalfSize(arena) + 10f);
        }
    }

    [Fact]
    public void AGoodFile_ReadsWithItsDefaults()
    {
        var level = LevelFileReader.Read("test.json", Good);
        Assert.Equal(3, level.Level);
        Assert.Equal(90f, level.PlayerSpawn.Heading);
        var group = Assert.Single(level.Groups);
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
        Crashfield.Engine.Scenes.SceneManager.Register(Constant.GameplayScreen, () => GameplayScene.Build((arena, level) =>
        {
            try
            {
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
        Assert.Contains(_game.Log.Messages, m => m.StartsWith("Level file 'arena0-level00.json', field ", StringComparison.Ordinal));
    }
}
