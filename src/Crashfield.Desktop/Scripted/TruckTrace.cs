using System.Globalization;
using System.Text;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Vehicles;

namespace Crashfield.Desktop.Scripted;

/// <summary>
/// --trace: after the last frame, every truck's name, position and rotation, one truck a line, sorted by
/// name, each number written as its exact bits. Two runs with the same seed and input give the same file.
/// </summary>
internal static class TruckTrace
{
    public static void Attach(FrameDriver driver, string? path, int lastFrame)
    {
        if (path is null)
        {
            return;
        }

        var previous = driver.AfterFrame;
        driver.AfterFrame = () =>
        {
            previous?.Invoke();
            if (driver.FramesRun == lastFrame)
            {
                Write(path);
            }

        };
    }

    private static void Write(string path)
    {
        var lines = new List<string>();
        foreach (var truck in EngineObject.FindObjectsOfType<TruckController>())
        {
            var p = truck.Transform.Position;
            var q = truck.Transform.Rotation;
            lines.Add(string.Join(' ', truck.GameObject.Name, Bits(p.X), Bits(p.Y), Bits(p.Z), Bits(q.X), Bits(q.Y), Bits(q.Z), Bits(q.W),
                $"({p.X.ToString("0.000", CultureInfo.InvariantCulture)}, {p.Y.ToString("0.000", CultureInfo.InvariantCulture)}, {p.Z.ToString("0.000", CultureInfo.InvariantCulture)})"));
        }

        lines.Sort(StringComparer.Ordinal);
        try
        {
            File.WriteAllText(path, string.Join('\n', lines) + "\n", new UTF8Encoding(false));
            Log.Info($"Truck positions written to '{Path.GetFullPath(path)}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the truck positions to '{path}': {e.Message}");
        }
    }

    private static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("X8", CultureInfo.InvariantCulture);
}
