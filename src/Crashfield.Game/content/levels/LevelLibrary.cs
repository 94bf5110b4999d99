using System.Globalization;
using System.Reflection;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;

namespace Crashfield.Game.Content.Levels;

/// <summary>
/// The shipped level files (embedded in the game assembly, so tests and the game read the same files)
/// and the level templates built from them, once per runtime. A file that fails to load leaves its
/// entry empty after one clear log line.
/// </summary>
public static class LevelLibrary
{
    public const int Arenas = 3;
    public const int LevelsPerArena = 20;

    private const string ResourcePrefix = "levels/";

    private static readonly Dictionary<(int Arena, int Level), GameObject?> Templates = new();
    private static Runtime? _builtFor;

    /// <summary>File name of a level, both 0-based: arena0-level00.json is the first level of the first arena.</summary>
    public static string FileName(int arena, int level) =>
        string.Create(CultureInfo.InvariantCulture, $"arena{arena}-level{level:00}.json");

    /// <summary>The text of a shipped level file, or null when there is none.</summary>
    public static string? ReadText(int arena, int level)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourcePrefix + FileName(arena, level));
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads and checks a shipped level; null when the file is missing.</summary>
    /// <exception cref="LevelFileException">The file is broken.</exception>
    public static LevelFile? Load(int arena, int level)
    {
        var text = ReadText(arena, level);
        if (text is null)
        {
            return null;
        }

        var file = LevelFileReader.Read(FileName(arena, level), text);
        if (file.Arena != arena || file.Level != level)
        {
            throw new LevelFileException(file.FileName, file.Arena != arena ? "arena" : "level", $"the file is arena {arena}, level {level} by its name");
        }

        return file;
    }

    /// <summary>The template of one level, built on first use in this runtime; null when the file is missing or broken.</summary>
    public static GameObject? Template(int arena, int level)
    {
        if (!ReferenceEquals(_builtFor, Runtime.Current))
        {
            Templates.Clear();
            _builtFor = Runtime.Current;
        }

        if (Templates.TryGetValue((arena, level), out var cached) && (cached is null || cached.IsAlive()))
        {
            return cached;
        }

        GameObject? template = null;
        try
        {
            if (Load(arena, level) is { } file)
            {
                template = LevelTemplateBuilder.Build(file);
            }
        }
        catch (LevelFileException e)
        {
            Log.Error(e.Message);
        }

        Templates[(arena, level)] = template;
        return template;
    }
}
