using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Storage;

namespace Crashfield.Game.Promo;

/// <summary>
/// The promoted games' pictures in the data folder's promo directory. Which files exist is learnt
/// by a scan on the thread pool; files are read, decoded, encoded and written there too, and every
/// result comes back on the main thread, so nothing here blocks a frame (the runtime waits for that
/// work when it shuts down). A file that does not decode is a missing picture.
/// </summary>
internal sealed class PromoImages
{
    /// <summary>Picture files larger than this are not ours.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    private readonly HashSet<string> _existing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly MainThreadQueue _queue;
    private int _writesInFlight;
    private int _scansInFlight;

    public PromoImages(string folder, MainThreadQueue queue)
    {
        Folder = folder;
        _queue = queue;
    }

    public string Folder { get; }

    /// <summary>True once the first scan of the folder has come back.</summary>
    public bool Scanned { get; private set; }

    /// <summary>A scan, a load or a write is still under way.</summary>
    public bool Busy => _writesInFlight > 0 || _loading.Count > 0 || _scansInFlight > 0;

    /// <summary>Raised on the main thread when a picture finished loading (its path).</summary>
    public event Action<string>? Loaded;

    public void Scan()
    {
        string folder = Folder;
        _scansInFlight++;
        _queue.Track(Task.Run(() =>
        {
            string[] names;
            try
            {
                Directory.CreateDirectory(folder);
                names = Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).OfType<string>().ToArray();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not look into the promo folder '{folder}' ({e.Message}).");
                names = Array.Empty<string>();
            }

            _queue.Post(() =>
            {
                _existing.UnionWith(names);
                _scansInFlight--;
                Scanned = true;
            });
        }));
    }

    public bool Exists(string path) => _existing.Contains(Path.GetFileName(path));

    /// <summary>The decoded picture if it is loaded; otherwise starts loading it and returns null.</summary>
    public Texture2D? Get(string path)
    {
        if (_loaded.TryGetValue(path, out Texture2D? texture))
        {
            return texture;
        }

        if (!Exists(path) || !_loading.Add(path))
        {
            return null;
        }

        _queue.Track(Task.Run(() =>
        {
            Texture2D? decoded = null;
            try
            {
                byte[]? bytes = AtomicFile.Read(path, MaxFileBytes);
                if (bytes is not null)
                {
                    if (Texture2D.TryDecode(bytes, Path.GetFileName(path), out Texture2D result, out string error))
                    {
                        decoded = result;
                    }
                    else
                    {
                        Log.Warning($"The promo picture '{path}' could not be decoded ({error}); it is treated as missing.");
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"The promo picture '{path}' could not be read ({e.Message}); it is treated as missing.");
            }

            _queue.Post(() =>
            {
                _loading.Remove(path);
                _loaded[path] = decoded;
                Loaded?.Invoke(path);
            });
        }));
        return null;
    }

    /// <summary>Writes <paramref name="texture"/> as a PNG file at <paramref name="path"/> in the background.</summary>
    public void Write(string path, Texture2D texture, Action<bool>? done = null) =>
        WriteCore(path, () => texture.EncodePng(), done);

    /// <summary>Paints a picture in the background, then writes it.</summary>
    public void Write(string path, Func<Texture2D> paint, Action<bool>? done = null) =>
        WriteCore(path, () => paint().EncodePng(), done);

    /// <summary>Checks that <paramref name="data"/> is a picture, then writes it as PNG, all in the background.</summary>
    public void WriteDownloaded(string path, byte[] data, Action<bool> done) => WriteCore(path, () =>
    {
        if (!Texture2D.TryDecode(data, Path.GetFileName(path), out Texture2D texture, out string error))
        {
            throw new InvalidDataException(error);
        }

        return texture.EncodePng();
    }, done);

    private void WriteCore(string path, Func<byte[]> encode, Action<bool>? done)
    {
        _writesInFlight++;
        _queue.Track(Task.Run(() =>
        {
            bool written;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                AtomicFile.Write(path, encode());
                written = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                Log.Warning($"The promo picture '{path}' was not written ({e.Message}).");
                written = false;
            }

            _queue.Post(() =>
            {
                _writesInFlight--;
                if (written)
                {
                    _existing.Add(Path.GetFileName(path));
                    _loaded.Remove(path);
                }

                done?.Invoke(written);
            });
        }));
    }
}
