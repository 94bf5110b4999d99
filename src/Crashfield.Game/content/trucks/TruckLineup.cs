using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Rendering;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content.Trucks;

/// <summary>
/// The trucks a player can drive, in unlock order, read from the data file shipped inside the game
/// assembly (content/trucks/trucks.json). Every value is checked when the file is read; each problem
/// is reported with the file and the field it is in. A broken file never stops the game: it logs
/// the problems and falls back to a line-up of the stock truck alone.
/// </summary>
public sealed class TruckLineup
{
    /// <summary>File name of the shipped line-up, as named in error messages.</summary>
    public const string FileName = "trucks.json";

    /// <summary>Fewest trucks a line-up may hold.</summary>
    public const int MinTrucks = 8;

    /// <summary>Most trucks a line-up may hold (the size of the menu's unlock table).</summary>
    public const int MaxTrucks = 17;

    private const string ResourceName = "Crashfield.Game.content.trucks.trucks.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new CamelCaseEnumConverter() },
    };

    private static readonly Lazy<TruckLineup> ShippedLineup = new(LoadShipped);

    private TruckLineup(ReadOnlyArray<TruckEntry> trucks)
    {
        Trucks = trucks;
        Prices = new(trucks.Select(t => t.Price).ToArray());
    }

    /// <summary>
    /// The line-up shipped with the game, read once per process (the launch reads it on the thread pool while the
    /// window opens; a use that comes first waits for that read).
    /// </summary>
    public static TruckLineup Shipped => ShippedLineup.Value;

    /// <summary>The stock truck alone: what the game drives when the data file is unusable.</summary>
    public static TruckLineup Fallback { get; } = new(new ReadOnlyArray<TruckEntry>(new TruckEntry
    {
        Name = "Stock Truck",
        Price = 0,
        Health = 100f,
        Drive = new TruckDrive(),
        Look = new TruckLook(),
    }));

    public ReadOnlyArray<TruckEntry> Trucks { get; }

    /// <summary>Price of every truck, index = truck number.</summary>
    public ReadOnlyArray<int> Prices { get; }

    public int Count => Trucks.Length;

    /// <summary>
    /// The truck with number <paramref name="index"/>; a number outside the line-up (an old or
    /// edited save) gives truck 0, with a log line.
    /// </summary>
    public TruckEntry Get(int index)
    {
        if ((uint)index < (uint)Trucks.Length)
        {
            return Trucks[index];
        }

        Log.Warning($"There is no truck {index} (the line-up has {Trucks.Length}); using truck 0.");
        return Trucks[0];
    }

    /// <summary>Reads and checks a line-up; on any problem returns false and lists them all, each naming <paramref name="fileName"/> and the field.</summary>
    public static bool TryParse(string json, string fileName, out TruckLineup lineup, out IReadOnlyList<string> errors)
    {
        lineup = Fallback;
        var problems = new List<string>();
        errors = problems;
        TruckFile? file;
        try
        {
            file = JsonSerializer.Deserialize<TruckFile>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            // The serializer names the path ($.trucks[2].look.body) and the line of the bad value.
            problems.Add($"{fileName}: field '{Field(e.Path)}': {FirstSentence(e.Message)}");
            return false;
        }

        if (file?.Trucks is null)
        {
            problems.Add($"{fileName}: field 'trucks': missing; the file must hold a list of trucks.");
            return false;
        }

        Validate(file.Trucks, fileName, problems);
        if (problems.Count > 0)
        {
            return false;
        }

        lineup = new TruckLineup(new(file.Trucks.ToArray()));
        return true;
    }

    private static TruckLineup LoadShipped()
    {
        using var stream = typeof(TruckLineup).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            Log.Error($"{FileName} is not inside the game assembly; only the stock truck is available.");
            return Fallback;
        }

        using var reader = new StreamReader(stream);
        if (TryParse(reader.ReadToEnd(), FileName, out var lineup, out var errors))
        {
            return lineup;
        }

        foreach (var error in errors)
        {
            Log.Error(error);
        }

        Log.Error($"{FileName} has {errors.Count} problem(s); only the stock truck is available.");
        return Fallback;
    }

    private static void Validate(IReadOnlyList<TruckEntry> trucks, string file, List<string> problems)
    {
        if (trucks.Count is < MinTrucks or > MaxTrucks)
        {
            problems.Add($"{file}: field 'trucks': holds {trucks.Count} trucks; a line-up needs {MinTrucks} to {MaxTrucks}.");
        }

        for (int i = 0; i < trucks.Count; i++)
        {
            var t = trucks[i];
            string at = $"{file}: field 'trucks[{i}]";
            if (string.IsNullOrWhiteSpace(t.Name))
            {
                problems.Add($"{at}.name': is empty.");
            }
            else if (trucks.Take(i).Any(o => string.Equals(o.Name, t.Name, StringComparison.OrdinalIgnoreCase)))
            {
                problems.Add($"{at}.name': \"{t.Name}\" is used by an earlier truck.");
            }

            if (i == 0 && t.Price != 0)
            {
                problems.Add($"{at}.price': truck 0 is free, so its price must be 0 (is {t.Price}).");
            }
            else if (i > 0 && t.Price <= trucks[i - 1].Price)
            {
                problems.Add($"{at}.price': {t.Price} must be above the price of the truck before it ({trucks[i - 1].Price}).");
            }

            Range(problems, $"{at}.health'", t.Health, 50f, 500f);
            if (t.Drive is null || t.Look is null || t.Weapons is null)
            {
                problems.Add($"{at}': needs 'drive', 'look' and (when given) 'weapons' objects.");
                continue;
            }

            var d = t.Drive;
            Range(problems, $"{at}.drive.mass'", d.Mass, 1200f, 6000f);
            Range(problems, $"{at}.drive.enginePower'", d.EnginePower, 0.5f, 2.5f);
            Range(problems, $"{at}.drive.topSpeedKmh'", d.TopSpeedKmh, 60f, 180f);
            Range(problems, $"{at}.drive.grip'", d.Grip, 0.6f, 2f);
            Range(problems, $"{at}.drive.halfTrack'", d.HalfTrack, 0.9f, 1.6f);
            Range(problems, $"{at}.drive.halfWheelbase'", d.HalfWheelbase, 1.1f, 2.2f);
            Range(problems, $"{at}.drive.wheelRadius'", d.WheelRadius, 0.55f, 1f);
            Range(problems, $"{at}.weapons.machineGuns'", t.Weapons.MachineGuns, 1, 2);
            Range(problems, $"{at}.weapons.missilePods'", t.Weapons.MissilePods, 1, 2);
            Range(problems, $"{at}.weapons.damage'", t.Weapons.Damage, 0.5f, 3f);
            Colour(problems, $"{at}.look.paint'", t.Look.Paint);
            Colour(problems, $"{at}.look.trim'", t.Look.Trim);

            for (int j = 0; j < i; j++)
            {
                if (DrivesAlike(trucks[j], t))
                {
                    problems.Add($"{at}': drives and fights exactly like trucks[{j}] (\"{trucks[j].Name}\"); change its mass, engine, top speed, grip, health or weapons.");
                }

                if (trucks[j].Look == t.Look)
                {
                    problems.Add($"{at}.look': looks exactly like trucks[{j}] (\"{trucks[j].Name}\").");
                }
            }
        }
    }

    private static bool DrivesAlike(TruckEntry a, TruckEntry b) =>
        a.Drive.Mass == b.Drive.Mass && a.Drive.EnginePower == b.Drive.EnginePower && a.Drive.TopSpeedKmh == b.Drive.TopSpeedKmh
        && a.Drive.Grip == b.Drive.Grip && a.Health == b.Health && a.Weapons == b.Weapons;

    private static void Range(List<string> problems, string field, float value, float low, float high)
    {
        if (!(value >= low && value <= high))
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{field}: {value} is outside {low}..{high}."));
        }
    }

    private static void Colour(List<string> problems, string field, string? value)
    {
        if (!Color.TryParseHex(value, out _))
        {
            problems.Add($"{field}: \"{value}\" is not a colour like \"#F26B14\".");
        }
    }

    private static string Field(string? path) => string.IsNullOrEmpty(path) ? "(top level)" : path.TrimStart('$', '.');

    private static string FirstSentence(string message)
    {
        // Keep the reason and the line number, drop the serializer's advice about its own options.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>The shape of the data file.</summary>
    private sealed record TruckFile
    {
        public List<TruckEntry>? Trucks { get; init; }
    }
}
