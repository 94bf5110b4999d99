using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Game.Content.Templates;

namespace Crashfield.Game.Content;

/// <summary>
/// The game's templates by name: opponent trucks, player trucks, pickups and hazards. Level files name
/// what they place by these names and the level validator checks them. Each template is built once per
/// runtime, on first use, and then shared by every instantiation.
/// </summary>
public static class TemplateCatalog
{
    // Opponents.
    public const string Rammer = "Rammer";
    public const string Gunner = "Gunner";
    public const string MissileTruck = "MissileTruck";
    public const string Boss = "Boss";

    // Pickups.
    public const string BulletPickUp = "BulletPickUp";
    public const string RocketPickUp = "RocketPickUp";
    public const string HealthPickUp = "HealthPickUp";

    // Hazards.
    public const string Probe = "Probe";
    public const string Drum = "Drum";
    public const string KillPit = "KillPit";
    public const string Blade = "Blade";
    public const string Cutter = "Cutter";

    /// <summary>Player trucks in line-up order are registered as "PlayerTruck0", "PlayerTruck1", ...</summary>
    public const string PlayerTruckPrefix = "PlayerTruck";

    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> Built = new(StringComparer.Ordinal);
    private static Runtime? _builtFor;

    static TemplateCatalog() => RegisterAll();

    /// <summary>Every registered name.</summary>
    public static IReadOnlyCollection<string> Names => Builders.Keys;

    /// <summary>Registers (or replaces) the builder of a template.</summary>
    public static void Register(string name, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Builders[name] = build;
        Built.Remove(name);
    }

    public static bool Contains(string name) => Builders.ContainsKey(name);

    /// <summary>The template of that name, built on first use in this runtime.</summary>
    /// <exception cref="KeyNotFoundException">No template has that name.</exception>
    public static GameObject Get(string name)
    {
        var runtime = Runtime.Current;
        if (!ReferenceEquals(runtime, _builtFor))
        {
            // Templates belong to the runtime they were built in.
            Built.Clear();
            _builtFor = runtime;
        }

        if (Built.TryGetValue(name, out var template) && template.IsAlive())
        {
            return template;
        }

        if (!Builders.TryGetValue(name, out var build))
        {
            throw new KeyNotFoundException($"There is no template named '{name}'.");
        }

        template = build();
        Built[name] = template;
        return template;
    }

    /// <summary>Name of the player truck at line-up index <paramref name="index"/>.</summary>
    public static string PlayerTruck(int index) => PlayerTruckPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The registration entry point: each owner of templates adds its one call here. Later calls replace earlier names.</summary>
    private static void RegisterAll()
    {
        CombatTemplates.Register();
    }
}
