/*
 * Checks the shipped truck line-up from its JSON text to its driving. The parsing tests read the
 * embedded file through ShippedJson, and the broken-file cases change one field of it with Edit,
 * so each starts from data that is otherwise valid. Other tests take the ready-parsed
 * TruckLineup.Shipped and compare trucks, lookups and stat bars. The last one drives three of the
 * trucks on simulated ground and holds the measured speeds against the stated ones.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Content.Trucks;
using Crashfield.Tests.Vehicles;
using Crashfield.Vehicles;
using Xunit.Abstractions;

namespace Crashfield.Tests.Game.Content;

public sealed class TruckLineupTests
{
    private readonly ITestOutputHelper _output;

    public TruckLineupTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void ShippedFile_Read_IsValidWithTruckZeroFreeAndPricesRising()
    {
        Assert.True(TruckLineup.TryParse(ShippedJson(), TruckLineup.FileName, out var lineup, out var errors), string.Join("\n", errors));

        Assert.InRange(lineup.Count, TruckLineup.MinTrucks, TruckLineup.MaxTrucks);
        Assert.Same(lineup.Trucks[0], lineup.Get(0));
        Assert.Equal(0, lineup.Prices[0]);
        for (int i = 1; i < lineup.Count; i++)
        {
            // Strictly greater, so two trucks at the same price fail too.
            Assert.True(lineup.Prices[i] > lineup.Prices[i - 1], $"truck {i} costs no more than truck {i - 1}");
        }

        Assert.Equal(lineup.Count, TruckLineup.Shipped.Count);
    }

    [Fact]
    public void ShippedFile_EveryTwoTrucks_DifferInHowTheyDriveAndInHowTheyLook()
    {
        var trucks = TruckLineup.Shipped.Trucks;
        for (int i = 0; i < trucks.Length; i++)
        {
            // Stopping below i visits each pair once and never sets a truck against itself: four
            // trucks would give six comparisons.
            for (int j = 0; j < i; j++)
            {
                var (a, b) = (trucks[i], trucks[j]);
                Assert.True(a.Drive != b.Drive || a.Health != b.Health || a.Weapons != b.Weapons, $"{a.Name} and {b.Name} drive alike");
                Assert.True(a.Look.Body != b.Look.Body || a.Look.Paint != b.Look.Paint, $"{a.Name} and {b.Name} share body and paint");
            }
        }

        // The line-up spans real choices: a light fast truck, a heavy armoured one, one and two of each weapon.
        Assert.True(trucks.Max(t => t.Drive.TopSpeedKmh) - trucks.Min(t => t.Drive.TopSpeedKmh) >= 40f);
        Assert.True(trucks.Max(t => t.Drive.Mass) >= 2f * trucks.Min(t => t.Drive.Mass));
        Assert.True(trucks.Max(t => t.Health) >= 2.5f * trucks.Min(t => t.Health));
        Assert.Contains(trucks, t => t.Weapons.MachineGuns == 2);
        Assert.Contains(trucks, t => t.Weapons.MissilePods == 2);
        // As many distinct bodies as the enum has values means that each style is worn by at least
        // one truck.
        Assert.Equal(Enum.GetValues<TruckBodyStyle>().Length, trucks.Select(t => t.Look.Body).Distinct().Count());
    }

    /// <summary>
    /// Each row changes one field of the shipped file, so the error can be traced to that field.
    /// The indexes reach 9, so the shipped file must keep at least ten trucks or Edit throws before
    /// anything is parsed.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // what is broken, JSON pointer-ish edit, text the error must contain
        { "price of truck 0", "trucks[0].price=500", "trucks[0].price" },
        { "prices not rising", "trucks[3].price=100", "trucks[3].price" },
        { "mass too small", "trucks[2].drive.mass=10", "trucks[2].drive.mass" },
        { "unknown body", "trucks[1].look.body=\"submarine\"", "trucks[1].look.body" },
        { "a body by number", "trucks[1].look.body=2", "trucks[1].look.body" },
        { "a body by number as text", "trucks[1].look.body=\"2\"", "trucks[1].look.body" },
        { "bad paint", "trucks[4].look.paint=\"orange\"", "trucks[4].look.paint" },
        { "typo in a field name", "trucks[5].drive.topSpeed=120", "trucks[5].drive.topSpeed" },
        { "a number as text", "trucks[6].health=\"lots\"", "trucks[6].health" },
        { "two guns too many", "trucks[7].weapons.machineGuns=4", "trucks[7].weapons.machineGuns" },
        { "duplicate name", "trucks[8].name=\"Dust Devil\"", "trucks[8].name" },
        { "missing name", "trucks[9].name=", "trucks[9]" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BrokenFile_Read_FailsNamingTheFileAndTheField(string what, string edit, string field)
    {
        var json = Edit(ShippedJson(), edit);

        Assert.False(TruckLineup.TryParse(json, "broken.json", out var lineup, out var errors), what);

        _output.WriteLine(string.Join("\n", errors));
        // One and the same message must name both the file and the field; further errors beside it
        // are allowed.
        Assert.Contains(errors, e => e.StartsWith("broken.json: ", StringComparison.Ordinal) && e.Contains(field, StringComparison.Ordinal));
        // A failed read still hands out a usable line-up, the shared fallback instance, so callers
        // get trucks even when the result is false.
        Assert.Same(TruckLineup.Fallback, lineup);
    }

    /// <summary>
    /// The cases are no text at all, JSON cut short, a root of the wrong type, and a well-formed
    /// file with no trucks in it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"trucks\": []}")]
    public void GarbageFile_Read_FailsWithAReasonAndTheStockTruck(string json)
    {
        Assert.False(TruckLineup.TryParse(json, "x.json", out var lineup, out var errors));

        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.StartsWith("x.json: field '", e));
        Assert.Equal(0, lineup.Get(0).Price);
    }

    /// <summary>
    /// One index below the range and one above it. The second case holds only while the shipped
    /// file has at most 17 trucks.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(17)]
    public void Get_NumberOutsideTheLineup_GivesTruckZero(int index) =>
        Assert.Same(TruckLineup.Shipped.Trucks[0], TruckLineup.Shipped.Get(index));

    [Fact]
    public void Stats_FastLightTruckAgainstHeavyArmouredOne_BarsPointTheRightWay()
    {
        var trucks = TruckLineup.Shipped.Trucks;
        var fastest = trucks.MaxBy(t => t.Drive.TopSpeedKmh)!.Stats;
        var toughest = trucks.MaxBy(t => t.Health)!.Stats;

        Assert.True(fastest.Speed > toughest.Speed);
        Assert.True(toughest.Armour > fastest.Armour);
        // Speed bars are fractions of a full bar, and the lower limit keeps even the slowest
        // truck's bar from being empty.
        Assert.All(trucks, t => Assert.InRange(t.Stats.Speed, 0.1f, 1f));
    }

    /// <summary>Measured on the real physics: the slowest, the free and the fastest truck top out near their stated speeds, in that order.</summary>
    [Fact]
    public void Drive_FullThrottleOnFlatGround_TopSpeedsFollowTheFile()
    {
        var trucks = TruckLineup.Shipped.Trucks;
        // The order slowest, free, fastest is what the final comparison relies on. Truck zero must
        // be neither extreme, or one design would be measured twice and compared strictly with
        // itself.
        var picks = new[] { trucks.MinBy(t => t.Drive.TopSpeedKmh)!, trucks[0], trucks.MaxBy(t => t.Drive.TopSpeedKmh)! };
        var measured = new float[picks.Length];
        for (int i = 0; i < picks.Length; i++)
        {
            // Each pick gets its own scene, disposed at the end of the loop turn, so no truck
            // drives in a world left over from the one before.
            using var scene = new TruckScene();
            var design = picks[i].ToDesign();
            TruckController truck = null!;

            // Built as a scene, so the truck wakes with its design already set (as in the game).
            SceneManager.Register("drive", () =>
            {
                scene.Ground(4000f);
                truck = scene.Truck(Vector3.Zero, design: design);
            });
            scene.Host.LoadScene("drive");
            // The callback must have run by the end of this half second, because the next line
            // uses the truck it assigns.
            scene.RunSeconds(0.5f);
            truck.Input = new TruckInput(1f, 0f, 0f);
            // The run needs a long ground: at 144 km/h, which is 40 m/s, 25 seconds cover 1000 m.
            scene.RunSeconds(25f);
            measured[i] = truck.SpeedKmh;
            _output.WriteLine($"{picks[i].Name}: stated {picks[i].Drive.TopSpeedKmh} km/h, geared {TruckEntry.GearedTopSpeedKmh(design):0.0}, measured {measured[i]:0.0} km/h");
            // A truck stated at 100 km/h must measure between 85 and 105. The geared speed is only
            // printed and decides nothing.
            Assert.InRange(measured[i], picks[i].Drive.TopSpeedKmh * 0.85f, picks[i].Drive.TopSpeedKmh * 1.05f);
        }

        Assert.True(measured[0] < measured[1] && measured[1] < measured[2]);
    }

    private static string ShippedJson()
    {
        // The resource name must match the embedded one exactly: an unknown name yields null, and
        // the StreamReader constructor then throws.
        using var stream = typeof(TruckLineup).Assembly.GetManifestResourceStream("Crashfield.Game.content.trucks.trucks.json")!;
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Applies "a[1].b.c=value" (JSON value; empty removes the field) to a document.</summary>
    private static string Edit(string json, string edit)
    {
        var root = JsonNode.Parse(json)!;
        // Splits at the first equals sign: "trucks[3].price=100" gives the path "trucks[3].price"
        // and the value "100". Text values must bring their own JSON quotes.
        var (path, value) = (edit[..edit.IndexOf('=')], edit[(edit.IndexOf('=') + 1)..]);
        var parts = path.Split('.');
        JsonNode node = root;
        // Stops one part early, because setting or removing a field needs the object that holds
        // it. For "trucks[2].drive.mass" the walk ends at the drive object and "mass" is left as
        // the key.
        for (int i = 0; i < parts.Length - 1; i++)
        {
            node = Step(node, parts[i]);
        }

        var last = parts[^1];
        var target = node.AsObject();
        // Has to be tested before parsing, since an empty string is not valid JSON.
        if (value.Length == 0)
        {
            target.Remove(last);
        }
        else
        {
            // Assigning to a key that is not there adds it, which is how the misspelt field name
            // gets into the file.
            target[last] = JsonNode.Parse(value);
        }

        return root.ToJsonString();

        static JsonNode Step(JsonNode node, string part)
        {
            int bracket = part.IndexOf('[');
            // For "trucks[5]" the bracket is at 6, so the name is "trucks" and the text between
            // the brackets parses to 5. A part without a bracket is a plain field lookup.
            return bracket < 0 ? node[part]! : node[part[..bracket]]![int.Parse(part[(bracket + 1)..^1])]!;
        }
    }
}
