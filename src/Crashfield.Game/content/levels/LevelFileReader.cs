/*
 * Turns the JSON text of a level into a checked LevelFile, or stops at the first problem with an
 * exception that names the field. Read parses the text and hands the root to a nested Reader,
 * whose Level method walks the object from the top. Each object-shaped part first has its field
 * names checked by Object, then its values are read by the typed helpers, which apply ranges and
 * defaults. Rules that span several fields, such as the kill target against the quotas, run last,
 * once the whole level has been built. A path string is passed down through the calls so that each
 * failure can say where it happened.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Crashfield.Game.Content.Levels;

/// <summary>
/// Reads and checks a level file. Every problem (bad JSON, a missing or unknown field, a value out of
/// range, a template name the catalogue does not know, a target the groups cannot meet) ends in one
/// <see cref="LevelFileException"/> naming the file and the field.
/// </summary>
public static class LevelFileReader
{
    /// <summary>Farthest a position may lie from the arena centre along any axis, metres.</summary>
    public const float WorldLimit = 500f;

    /// <summary>
    /// Lets level files carry comments and trailing commas, which strict JSON parsing would reject.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Parses <paramref name="json"/>; <paramref name="isTemplate"/> says which names the catalogue knows (default: the catalogue).</summary>
    public static LevelFile Read(string fileName, string json, Func<string, bool>? isTemplate = null)
    {
        isTemplate ??= TemplateCatalog.Contains;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new LevelFileException(fileName, "(file)", $"not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}");
        }

        // The elements are views into the document and die with it, so everything must be copied
        // into strings, numbers and lists before this block ends. A lazily evaluated sequence kept
        // in the result would fail later.
        using (document)
        {
            var reader = new Reader(fileName, isTemplate);
            return reader.Level(document.RootElement);
        }
    }

    /// <summary>
    /// Carries the file name and the template test through one read, so the helpers need only an
    /// element and its path.
    /// </summary>
    private sealed class Reader
    {
        private readonly string _file;
        private readonly Func<string, bool> _isTemplate;

        public Reader(string file, Func<string, bool> isTemplate)
        {
            _file = file;
            _isTemplate = isTemplate;
        }

        public LevelFile Level(JsonElement root)
        {
            // The root goes by "(file)" here, but its fields are read with an empty path, so they
            // are reported as "arena" and not "(file).arena".
            Object(root, "(file)", "arena", "level", "playerSpawn", "tagetkill", "groups", "pickups", "hazards", "raceFinish", "waypointChains", "audienceStands");
            // Read ahead of the initializer because the checks below need the list, so a fault in
            // a group is reported before one in "arena".
            var groups = List(root, "groups", string.Empty, required: true, Group);
            var level = new LevelFile
            {
                FileName = _file,
                Arena = Int(root, "arena", string.Empty, 0, 2),
                Level = Int(root, "level", string.Empty, 0, 19),
                PlayerSpawn = Spawn(Required(root, "playerSpawn", string.Empty), "playerSpawn"),
                tagetkill = Int(root, "tagetkill", string.Empty, 0, 1000),
                Groups = groups,
                Pickups = List(root, "pickups", string.Empty, required: false, (e, p) => Placement(e, p, withValue: false)),
                Hazards = List(root, "hazards", string.Empty, required: false, (e, p) => Placement(e, p, withValue: true)),
                RaceFinish = Optional(root, "raceFinish") is { } finish ? RaceFinish(finish, "raceFinish") : null,
                WaypointChains = List(root, "waypointChains", string.Empty, required: false, Chain),
                AudienceStands = List(root, "audienceStands", string.Empty, required: false, Stand),
            };
            // An empty list passes only for a race, which has a finish line to reach. The field
            // itself must still be present.
            if (groups.Count == 0 && level.RaceFinish is null)
            {
                throw Fail("groups", "a level needs at least one opponent group");
            }

            if (level.RaceFinish is { } line)
            {
                CheckCourse(level, line);
            }

            // Only non-race levels are held to this: quotas of 3 and 4 give 7, so a target of 7
            // passes and 8 fails.
            int quotas = groups.Sum(g => g.Quota);
            if (level.RaceFinish is null && quotas < level.tagetkill)
            {
                throw Fail("tagetkill", $"{level.tagetkill} kills are needed but the groups bring only {quotas} opponents");
            }

            return level;
        }

        /// <summary>A race needs its course: the "Waypoints" chain, two markers at least, the last one inside the finish.</summary>
        private void CheckCourse(LevelFile level, RaceFinishData finish)
        {
            // Stays -1 until a name matches, which also ends the loop, so the first chain with
            // that name is the course and later duplicates are not examined.
            int index = -1;
            for (int i = 0; i < level.WaypointChains.Count && index < 0; i++)
            {
                index = level.WaypointChains[i].Name == Opponents.WaypointRider.PathName ? i : -1;
            }

            if (index < 0)
            {
                throw Fail("waypointChains", $"a race needs its course, a chain named '{Opponents.WaypointRider.PathName}'");
            }

            var points = level.WaypointChains[index].Points;
            // Uses the position found above, so a course in second place is reported as
            // "waypointChains[1].points".
            string field = $"waypointChains[{index}].points";
            if (points.Count < 2)
            {
                throw Fail(field, "a course needs two markers at least");
            }

            // Runs after the count check, so there is a last point to take.
            if (!finish.Contains(points[^1]))
            {
                throw Fail(field, $"the last marker {points[^1]} must lie inside the finish (raceFinish)");
            }
        }

        private OpponentGroupData Group(JsonElement e, string path)
        {
            Object(e, path, "position", "radius", "templates", "quota", "mostAtOnce", "interval", "startDelay", "sequential", "spawnWhileFacing");
            var templates = List(e, "templates", path, required: true, (t, p) => TemplateName(t, p));
            if (templates.Count == 0)
            {
                throw Fail(Join(path, "templates"), "a group needs at least one template");
            }

            // Position, templates and quota have no default and must be given. The other numbers
            // fall back to the last argument when absent, and the two flags to false.
            return new OpponentGroupData(
                Position(Required(e, "position", path), Join(path, "position")),
                Float(e, "radius", path, 0f, 100f, 10f),
                templates,
                Int(e, "quota", path, 0, 1000),
                Int(e, "mostAtOnce", path, 1, 50, 3),
                Float(e, "interval", path, 0f, 3600f, 30f),
                Float(e, "startDelay", path, 0f, 3600f, 5f),
                Bool(e, "sequential", path),
                Bool(e, "spawnWhileFacing", path));
        }

        private PlacementData Placement(JsonElement e, string path, bool withValue)
        {
            // The allowed names differ so that a "value" on a pickup is refused as an unknown
            // field, while a hazard may carry one.
            if (withValue)
            {
                Object(e, path, "template", "position", "heading", "value");
            }
            else
            {
                Object(e, path, "template", "position", "heading");
            }

            // An absent or null "value" becomes null, not 0, so the two stay distinguishable. The
            // Float call has no default, but it is reached only when the field is there.
            return new PlacementData(
                TemplateName(Required(e, "template", path), Join(path, "template")),
                Position(Required(e, "position", path), Join(path, "position")),
                Float(e, "heading", path, -360f, 360f, 0f),
                withValue && Optional(e, "value") is not null ? Float(e, "value", path, -10000f, 10000f) : null);
        }

        private RaceFinishData RaceFinish(JsonElement e, string path)
        {
            Object(e, path, "position", "size", "heading");
            // Read with Vector and not Position, since a size has its own limits: 200 passes on a
            // side, while 0 and 200.5 fail.
            var size = Vector(Required(e, "size", path), Join(path, "size"));
            if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f || size.X > 200f || size.Y > 200f || size.Z > 200f)
            {
                throw Fail(Join(path, "size"), "each side must be more than 0 and at most 200");
            }

            return new RaceFinishData(Position(Required(e, "position", path), Join(path, "position")), size, Float(e, "heading", path, -360f, 360f, 0f));
        }

        private WaypointChainData Chain(JsonElement e, string path)
        {
            Object(e, path, "name", "points", "pace");
            var name = Required(e, "name", path);
            if (name.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(name.GetString()))
            {
                throw Fail(Join(path, "name"), "must be a non-empty text");
            }

            // One point is enough for a chain in general; CheckCourse asks for two when the chain
            // is a race course.
            var points = List(e, "points", path, required: true, Position);
            if (points.Count == 0)
            {
                throw Fail(Join(path, "points"), "a chain needs at least one point");
            }

            return new WaypointChainData(name.GetString()!, points, Float(e, "pace", path, 0.3f, 2f, 1f));
        }

        private AudienceStandData Stand(JsonElement e, string path)
        {
            Object(e, path, "position", "heading", "length");
            return new AudienceStandData(
                Position(Required(e, "position", path), Join(path, "position")),
                Float(e, "heading", path, -360f, 360f, 0f),
                Float(e, "length", path, 1f, 300f, 20f));
        }

        private SpawnPointData Spawn(JsonElement e, string path)
        {
            Object(e, path, "position", "heading");
            return new SpawnPointData(Position(Required(e, "position", path), Join(path, "position")), Float(e, "heading", path, -360f, 360f, 0f));
        }

        private string TemplateName(JsonElement e, string path)
        {
            // The kind is tested first because GetString throws its own exception on a number or
            // an object, which would escape without the file and field.
            if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
            {
                throw Fail(path, "must be a template name");
            }

            string name = e.GetString()!;
            if (!_isTemplate(name))
            {
                throw Fail(path, $"there is no template named '{name}'");
            }

            return name;
        }

        private Vector3 Position(JsonElement e, string path)
        {
            var v = Vector(e, path);
            // The limit is inclusive, so 500 passes on each axis. Vector has already refused NaN,
            // which would slip through these comparisons because they are all false for it.
            if (MathF.Abs(v.X) > WorldLimit || MathF.Abs(v.Y) > WorldLimit || MathF.Abs(v.Z) > WorldLimit)
            {
                throw Fail(path, $"lies outside the arena (each coordinate must be within ±{WorldLimit})");
            }

            return v;
        }

        private Vector3 Vector(JsonElement e, string path)
        {
            // The exact length is settled here, so the index below cannot run past the three
            // slots.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
            {
                throw Fail(path, "must be three numbers [x, y, z]");
            }

            Span<float> xyz = stackalloc float[3];
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // A number too large for a float, such as 1e40, can be read as infinity instead of
                // failing, hence the finite test.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out float value) || !float.IsFinite(value))
                {
                    throw Fail(path, "must be three numbers [x, y, z]");
                }

                xyz[i++] = value;
            }

            return new Vector3(xyz[0], xyz[1], xyz[2]);
        }

        /// <summary>
        /// Reads a whole number whose bounds are both inclusive. Leaving out the fallback makes the
        /// field required; a fallback is returned without a range check, so it must lie within the
        /// bounds itself.
        /// </summary>
        private int Int(JsonElement parent, string name, string path, int min, int max, int? fallback = null)
        {
            string field = Join(path, name);
            if (Optional(parent, name) is not { } e)
            {
                return fallback ?? throw Fail(field, "is missing");
            }

            // TryGetInt32 refuses fractions such as 2.5 and values beyond 32 bits, but throws on
            // anything that is not a number, so the kind comes first.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int value))
            {
                throw Fail(field, "must be a whole number");
            }

            if (value < min || value > max)
            {
                throw Fail(field, $"{value} is out of range ({min} to {max})");
            }

            return value;
        }

        /// <summary>
        /// Follows the same rules as Int for bounds and fallback, and refuses values that are not
        /// finite.
        /// </summary>
        private float Float(JsonElement parent, string name, string path, float min, float max, float? fallback = null)
        {
            string field = Join(path, name);
            if (Optional(parent, name) is not { } e)
            {
                return fallback ?? throw Fail(field, "is missing");
            }

            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float value) || !float.IsFinite(value))
            {
                throw Fail(field, "must be a number");
            }

            if (value < min || value > max)
            {
                // Invariant formatting keeps the decimal point the file uses, whatever the
                // machine's culture.
                throw Fail(field, $"{value.ToString(CultureInfo.InvariantCulture)} is out of range ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)})");
            }

            return value;
        }

        /// <summary>
        /// An absent or null flag means false; the text "true" in quotes is an error.
        /// </summary>
        private bool Bool(JsonElement parent, string name, string path)
        {
            if (Optional(parent, name) is not { } e)
            {
                return false;
            }

            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(Join(path, name), "must be true or false"),
            };
        }

        /// <summary>
        /// Reads the items at once and in file order, so the first bad one ends the read. An absent
        /// optional list gives an empty list, never null. An empty array passes even when the list
        /// is required, so callers that need items check the count themselves.
        /// </summary>
        private List<T> List<T>(JsonElement parent, string name, string path, bool required, Func<JsonElement, string, T> item)
        {
            string field = Join(path, name);
            var result = new List<T>();
            if (Optional(parent, name) is not { } e)
            {
                return required ? throw Fail(field, "is missing") : result;
            }

            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Fail(field, "must be a list");
            }

            int i = 0;
            foreach (var element in e.EnumerateArray())
            {
                // Gives each item its own path: the second group gets "groups[1]", and its quota
                // is then reported as "groups[1].quota".
                result.Add(item(element, $"{field}[{i++}]"));
            }

            return result;
        }

        /// <summary>Checks that <paramref name="e"/> is an object holding no field but the allowed ones (a misspelt field is an error, not a silent default).</summary>
        private void Object(JsonElement e, string path, params string[] allowed)
        {
            // Must run before any field is looked up, because TryGetProperty throws its own
            // exception on an element that is not an object.
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fail(path, "must be an object");
            }

            foreach (var property in e.EnumerateObject())
            {
                // The comparison is exact, so "Arena" is refused where "arena" is allowed.
                if (Array.IndexOf(allowed, property.Name) < 0)
                {
                    throw Fail(Join(path == "(file)" ? string.Empty : path, property.Name), "is not a field of a level file");
                }
            }
        }

        /// <summary>
        /// A field written as null counts as missing, because Optional treats both alike.
        /// </summary>
        private JsonElement Required(JsonElement parent, string name, string path) =>
            Optional(parent, name) ?? throw Fail(Join(path, name), "is missing");

        /// <summary>
        /// Folds a JSON null into "absent", which is how null picks the default in Int, Float, Bool
        /// and List.
        /// </summary>
        private static JsonElement? Optional(JsonElement parent, string name) =>
            parent.TryGetProperty(name, out var e) && e.ValueKind != JsonValueKind.Null ? e : null;

        private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail" inside
        /// ?? and switch expressions and the compiler sees that the path ends there.
        /// </summary>
        private LevelFileException Fail(string field, string problem) => new(_file, field, problem);
    }
}
