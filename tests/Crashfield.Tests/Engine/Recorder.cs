/*
 * Logs lifecycle hooks as "label.hook" entries in one static list, so a test can read the order of
 * calls across several objects. The list outlives a test, and Take hands over the entries and
 * empties it.
 */
using Crashfield.Engine.Objects;

namespace Crashfield.Tests.Engine;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();

    /// <summary>
    /// Read when a hook runs, so hooks that come before the caller sets it are logged under "r".
    /// </summary>
    public string Label = "r";

    public static string[] Take()
    {
        // Copied first, because clearing the list would empty the result as well.
        var copy = Journal.ToArray();
        Journal.Clear();
        return copy;
    }

    protected override void Awake() => Journal.Add($"{Label}.Awake");

    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected override void Start() => Journal.Add($"{Label}.Start");

    protected override void Update() => Journal.Add($"{Label}.Update");

    protected override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");

    protected override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected override void OnGUI() => Journal.Add($"{Label}.OnGUI");

    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}
