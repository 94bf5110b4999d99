using System.Text;
using System.Text.Json;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Promo;

/// <summary>
/// The cross-promotion's settings and its list of promoted games: the built-in list until a cached
/// or downloaded one replaces it. Pictures live in the data folder's promo directory.
/// </summary>
public sealed class CrossPromOptions
{
    /// <summary>Lists deeper than this are not promo lists.</summary>
    public const int MaxDocumentDepth = 8;

    /// <summary>At most this many games are kept from a list, and this many pictures per game.</summary>
    public const int MaxGames = 64;
    public const int MaxImagesPerGame = 8;

    public const string PromoFolderName = "promo";

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        MaxDepth = MaxDocumentDepth,
    };

    private PromoImages? _images;

    public string m_UpdateURL = string.Empty;
    public List<GameAd> m_PromoGamesList = CrossPromStaticData.BuiltInGames();
    public string m_ExportPath = string.Empty;
    public bool allImageAdded;
    public bool imageAdded;
    public int downloadID;
    public int imageCount;
    public bool m_IsDownloading;

    /// <summary>The colour tinted views take when a game's theme does not parse.</summary>
    public static Color FallbackTheme { get; } = new(0.88f, 0.63f, 0.13f);

    internal PromoImages Images
    {
        get
        {
            if (_images is null)
            {
                _images = new PromoImages(Path.Combine(Application.PersistentDataPath, PromoFolderName), MainThreadQueue.Of(Runtime.Current));
                _images.Scan();
            }

            return _images;
        }
    }

    /// <summary>The cached list of this version, or else the built-in pictures written as image 0 of each built-in game.</summary>
    public void InitializeCrossPromData()
    {
        string key = CrossPromStaticData.CrossPromKey;
        if (Prefs.HasKey(key))
        {
            if (DeserializeList(Prefs.GetString(key), false))
            {
                return;
            }

            // An unreadable cache is a missing cache: forget it and the time of the fetch that made it.
            Log.Warning($"The cached cross-promotion list '{key}' could not be read; it will be fetched again.");
            Prefs.DeleteKey(key);
            Prefs.DeleteKey(CrossPromStaticData.CrossPromLastUpdate);
        }

        foreach (var game in m_PromoGamesList)
        {
            var paint = CrossPromStaticData.BuiltInPicture(game.m_Name);
            if (paint is null)
            {
                break;
            }

            SetImagePath(game.m_Name, paint, 0);
        }
    }

    public void FilterInstalledGames(Func<GameAd, bool> isInstalled)
    {
        foreach (var game in m_PromoGamesList)
        {
            if (isInstalled(game))
            {
                game.m_Probability.m_ChanceWeight = 0f;
            }
        }
    }

    /// <summary>A game picked uniformly, or by weight over the ranges worked out here.</summary>
    public GameAd GetRandomAd(bool _UseWeight) => GetRandomAd(_UseWeight, Engine.Maths.GameRandom.Value);

    /// <summary>The pick for a uniform draw <paramref name="unit"/> in [0, 1].</summary>
    internal GameAd GetRandomAd(bool useWeight, float unit)
    {
        var list = m_PromoGamesList;
        if (!useWeight)
        {
            return list[Math.Min((int)(unit * list.Count), list.Count - 1)];
        }

        float total = 0f;
        foreach (var game in list)
        {
            var weight = game.m_Probability;
            if (weight.m_ChanceWeight < 0f)
            {
                Log.Warning("You can't have negative weight on an item. Reseting item's weight to 0.");
                weight.m_ChanceWeight = 0f;
                continue;
            }

            weight.m_ChanceRangeFrom = total;
            total += weight.m_ChanceWeight;
            weight.m_ChanceRangeTo = total;
        }

        foreach (var game in list)
        {
            game.m_Probability.m_ChancePercent = total > 0f ? game.m_Probability.m_ChanceWeight / total * 100f : 0f;
        }

        float r = unit * total;
        foreach (var game in list)
        {
            if (game.m_Probability.m_ChanceRangeFrom < r && r < game.m_Probability.m_ChanceRangeTo)
            {
                return game;
            }
        }

        Log.Error("Item couldn't be picked... Be sure that you have at least one Promo Game");
        return list[0];
    }

    /// <summary>The picture of the game's image id, or null while it is missing or still loading.</summary>
    public Texture2D? GetImage(GameAd _GameAd)
    {
        int id = GetImageID(_GameAd);
        string? path = GetImagePath(_GameAd.m_Name, id);
        return path is not null && Images.Exists(path) ? Images.Get(path) : null;
    }

    /// <summary>A random id among the pictures that exist, when the game's last picture exists; otherwise 0.</summary>
    public int GetImageID(GameAd _GameAd)
    {
        var available = new List<int>();
        for (int k = 0; k < _GameAd.m_ImageUrls.Length; k++)
        {
            imageAdded = DoesImageExists(_GameAd.m_Name, k);
            if (imageAdded)
            {
                available.Add(k);
                Log.Info("_AvailableIDs Added");
            }
            else
            {
                Log.Info("ImageDoesNotExist");
            }

            Log.Info("_AvailableIDs.Count " + available.Count);
            Log.Info("_GameAd.m_ImageUrls.Length " + _GameAd.m_ImageUrls.Length);
        }

        if ((allImageAdded || imageAdded) && available.Count > 0)
        {
            return available[Engine.Maths.GameRandom.Range(0, available.Count)];
        }

        Log.Info("Succewssfully returned ZERO");
        return 0;
    }

    /// <summary>The image file of a game's image id inside the promo folder; null when the name cannot have files.</summary>
    public string? GetImagePath(string _Name, int _ImageID)
    {
        string? path = PromoImageName.PathIn(Images.Folder, _Name, _ImageID);
        if (path is null)
        {
            Log.Warning($"The promoted game '{PrintableText.Of(_Name)}' has a name that cannot be a file name; its pictures are skipped.");
        }

        return path;
    }

    public bool DoesImageExists(string _Name, int _ImageID) =>
        PromoImageName.PathIn(Images.Folder, _Name, _ImageID) is { } path && Images.Exists(path);

    /// <summary>Writes the picture as PNG, in the background.</summary>
    public void SetImagePath(string _Name, Texture2D _Texture, int _ImageID)
    {
        if (GetImagePath(_Name, _ImageID) is { } path)
        {
            Images.Write(path, _Texture);
        }
    }

    internal void SetImagePath(string name, Func<Texture2D> paint, int imageId)
    {
        if (GetImagePath(name, imageId) is { } path)
        {
            Images.Write(path, paint);
        }
    }

    public string SerializeList() => JsonSerializer.Serialize(m_PromoGamesList, JsonOptions);

    /// <summary>Replaces the list by <paramref name="_Data"/>; false (list unchanged) when it is not a list of games.</summary>
    public bool DeserializeList(string _Data, bool _Save) => Apply(Parse(_Data), _Data, _Save);

    /// <summary>Reads a list document; null (logged) when it is not a list of games. Safe off the main thread.</summary>
    internal static List<GameAd>? Parse(string data)
    {
        List<GameAd>? games;
        try
        {
            games = Sanitize(JsonSerializer.Deserialize<List<GameAd?>>(data, JsonOptions));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"The cross-promotion list could not be read ({PrintableText.Of(e.Message)}).");
            return null;
        }

        if (games is null)
        {
            Log.Error("The cross-promotion list is empty or not a list.");
        }

        return games;
    }

    /// <summary>Takes a parsed list (and caches its text when <paramref name="save"/>); false for none.</summary>
    internal bool Apply(List<GameAd>? games, string data, bool save)
    {
        if (games is null)
        {
            return false;
        }

        m_PromoGamesList = games;
        if (save)
        {
            SaveToPlayerPrefs(data);
        }

        return true;
    }

    public void SaveToPlayerPrefs(string _Data) => Prefs.SetString(CrossPromStaticData.CrossPromKey, _Data);

    /// <summary>Editor tool: writes the list to "CrossProm.json" in <see cref="m_ExportPath"/>.</summary>
    public void ExportJSON()
    {
        if (ExportFolder() is not { } folder)
        {
            return;
        }

        File.WriteAllText(Path.Combine(folder, "CrossProm.json"), SerializeList(), Encoding.ASCII);
        Log.Info("Data has been exported");
    }

    /// <summary>Editor tool: writes a picture of the list entry at <see cref="downloadID"/> to <see cref="m_ExportPath"/>.</summary>
    public void ExportImage(Texture2D _Texture, int _ImageID)
    {
        if (ExportFolder() is not { } folder || downloadID < 0 || downloadID >= m_PromoGamesList.Count)
        {
            return;
        }

        if (PromoImageName.PathIn(folder, m_PromoGamesList[downloadID].m_Name, _ImageID) is { } path)
        {
            File.WriteAllBytes(path, _Texture.EncodePng());
        }
    }

    private string? ExportFolder()
    {
        if (string.IsNullOrWhiteSpace(m_ExportPath) || !Directory.Exists(m_ExportPath))
        {
            Log.Warning("No export folder is set for the cross-promotion tools.");
            return null;
        }

        return m_ExportPath;
    }

    /// <summary>Drops empty entries and fills missing members, so the rest of the panel never meets a null.</summary>
    private static List<GameAd>? Sanitize(List<GameAd?>? games)
    {
        if (games is null)
        {
            return null;
        }

        var clean = new List<GameAd>();
        foreach (var game in games)
        {
            if (game is null || clean.Count == MaxGames)
            {
                continue;
            }

            game.m_Name ??= string.Empty;
            game.m_Descirption ??= string.Empty;
            game.m_AndroidUrl ??= string.Empty;
            game.m_IOSUrl ??= string.Empty;
            game.m_PackageID ??= string.Empty;
            game.m_ColorTheme ??= string.Empty;
            game.m_Probability ??= new AdWeight();
            if (!float.IsFinite(game.m_Probability.m_ChanceWeight))
            {
                game.m_Probability.m_ChanceWeight = 0f;
            }

            game.m_ImageUrls = (game.m_ImageUrls ?? Array.Empty<string>()).Take(MaxImagesPerGame).Select(u => u ?? string.Empty).ToArray();
            clean.Add(game);
        }

        return clean.Count > 0 ? clean : null;
    }
}
