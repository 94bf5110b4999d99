using System.Reflection;
using System.Runtime.CompilerServices;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Game.Content;

namespace Crashfield.Desktop;

/// <summary>
/// Fills the runtime's type-test cache ahead of play. Generic component lookups (GetComponent&lt;T&gt;)
/// test every component against T through that cache, which grows by doubling as new pairs of types meet; its last
/// doubling made a 96 KB table in the middle of a level, on whichever frame the pairs first met. Testing every
/// component type against every type a lookup can ask for takes it to its full size on a pool thread, once the first
/// menu or level waits for the player.
/// </summary>
internal static class TypeTestWarmup
{
    public static void RunOnGameAssemblies() => Run(
        typeof(Component).Assembly,
        typeof(Vehicles.TruckController).Assembly,
        typeof(Weapons.AutoTurret).Assembly,
        typeof(GameScenes).Assembly);

    public static void Run(params Assembly[] assemblies)
    {
        try
        {
            var types = assemblies.SelectMany(SafeTypes).Where(t => !t.ContainsGenericParameters).ToArray();
            var components = types
                .Where(t => t.IsClass && !t.IsAbstract && typeof(Component).IsAssignableFrom(t))
                .Select(RuntimeHelpers.GetUninitializedObject)
                .ToArray();
            var asked = types.Where(t => t.IsInterface || typeof(Component).IsAssignableFrom(t)).ToArray();
            foreach (var type in asked)
            {
                foreach (var component in components)
                {
                    _ = type.IsInstanceOfType(component);
                }
            }
        }
        catch (Exception e) when (e is TypeLoadException or MemberAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Type-test warm-up skipped: {e.Message}");
        }
    }

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
