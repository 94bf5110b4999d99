using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Services;

/// <summary>
/// The remote switch for ads. At start it fetches one JSON document mapping application
/// identifiers to version strings; this build shows ads unless the document lists exactly this
/// version for this game. Any failure leaves <see cref="ShowAds"/> at its start value.
/// </summary>
public class JsonParsing : Behaviour
{
    /// <summary>Deeper documents are not configuration; the reader refuses them instead of recursing.</summary>
    public const int MaxDocumentDepth = 32;

    private static JsonParsing? instance;

    /// <summary>Whether ads are shown. Changed only by the fetch.</summary>
    public bool ShowAds;

    /// <summary>Address of the remote document.</summary>
    public string getDataUrl = string.Empty;

    /// <summary>Seconds the whole request may take.</summary>
    public double requestTimeoutSeconds = 10;

    /// <summary>A body larger than this is a failed fetch.</summary>
    public int maxBodyBytes = 64 * 1024;

    /// <summary>The live instance, looked up once when none is cached; null only when no scene holds one.</summary>
    public static JsonParsing? Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
            {
                instance = FindObjectOfType<JsonParsing>();
            }

            return instance;
        }
    }

    /// <summary>Whether ads are on; false when there is no switch at all.</summary>
    public static bool AdsOn => Instance is { ShowAds: true };

    /// <summary>True once the fetch has ended, with an answer or a failure.</summary>
    public bool FetchFinished { get; private set; }

    protected override void Awake()
    {
        // Lives in the boot scene, which loads once; a second copy would fetch and flip the switch again.
        if (instance is not null && !instance.IsDestroyed && instance != this)
        {
            DestroyImmediate(GameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        Log.Info("JSON Parsing" + (ShowAds ? "True" : "False"));
        StartCoroutine(GetData());
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private IEnumerator GetData()
    {
        using WebRequest request = Application.Web.Get(getDataUrl,
            new WebLimits(TimeSpan.FromSeconds(requestTimeoutSeconds), maxBodyBytes));
        yield return request;
        try
        {
            if (request.Error is not null)
            {
                Log.Error("---------------- ERROR ----------------");
                Log.Error(request.Error);
                yield break;
            }

            // Parsing and printing the document is the thread pool's work; only the decision comes back here.
            byte[] body = request.Data.ToArray();
            string identifier = Application.Identifier;
            Task<ParsedDocument> parse = MainThreadQueue.Of(Runtime.Current).Track(Task.Run(() => ParsedDocument.Of(body, identifier)));
            yield return new WaitUntil(() => parse.IsCompleted);
            Apply(parse.Result);
        }
        finally
        {
            FetchFinished = true;
        }
    }

    private void Apply(ParsedDocument parsed)
    {
        if (parsed.Error is not null)
        {
            Log.Error(parsed.Error);
            return;
        }

        Log.Info(parsed.Text);
        if (!parsed.HasDocument)
        {
            Log.Info("---------------- NO DATA ----------------");
            return;
        }

        Log.Info("---------------- JSON DATA ----------------");
        Log.Info("jsonData.Count:" + parsed.Count);
        string? listed = parsed.ListedVersion;
        Log.Info("Bundle Code is " + PrintableText.Of(listed));
        if (listed is null || listed == Application.Version)
        {
            ShowAds = false;
            Log.Info(PrintableText.Of(listed));
            Log.Info("False");
            return;
        }

        ShowAds = true;
        Log.Info("True");
        var ads = GoogleAdMobController.Instance;
        if (ads is not null && ads.isAdmobInitialized)
        {
            ads.RequestBannerAd();
        }
    }

    /// <summary>What the thread pool made of a fetched body.</summary>
    private sealed record ParsedDocument(bool HasDocument, string Text, int Count, string? ListedVersion, string? Error)
    {
        public static ParsedDocument Of(byte[] body, string identifier)
        {
            JsonNode? document;
            try
            {
                document = JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDocumentDepth });
                return document is null
                    ? new ParsedDocument(false, "null", 0, null, null)
                    : new ParsedDocument(true, document.ToJsonString(), MemberCount(document), VersionOf(document, identifier), null);
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
                return new ParsedDocument(false, string.Empty, 0, null, PrintableText.Of(e.Message));
            }
        }

        private static int MemberCount(JsonNode document) => document switch
        {
            JsonObject members => members.Count,
            JsonArray elements => elements.Count,
            _ => 0,
        };

        /// <summary>The version string listed for <paramref name="identifier"/>; null when there is none or it is not a string.</summary>
        private static string? VersionOf(JsonNode document, string identifier) =>
            document is JsonObject members
                && members.TryGetPropertyValue(identifier, out JsonNode? value)
                && value is JsonValue text
                && text.TryGetValue(out string? version)
                ? version
                : null;
    }
}
