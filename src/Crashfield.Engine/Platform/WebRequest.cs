using System.Text;
using Crashfield.Engine.Timing;

namespace Crashfield.Engine.Platform;

/// <summary>
/// One HTTP GET started by <see cref="IWebClient.Get"/>. It completes on the main thread, at the
/// start of a frame, so coroutines can yield it and callers can read it without locks.
/// </summary>
public sealed class WebRequest : YieldInstruction, IDisposable
{
    private byte[] _data = Array.Empty<byte>();
    private CancellationTokenSource? _cancel;

    internal WebRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>True once the request has an answer or has failed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Null on success; otherwise what went wrong ("HTTP/1.1 404 Not Found", "Request timeout", ...).</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code, or 0 when no answer arrived.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>The body of a successful request; empty otherwise or after <see cref="Dispose"/>.</summary>
    public ReadOnlyMemory<byte> Data => _data;

    /// <summary>The body decoded as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(_data);

    /// <summary>Raised once on the main thread when the request is done.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>A request that failed before it was sent (bad address, no network).</summary>
    internal static WebRequest Failed(string url, string error)
    {
        var request = new WebRequest(url);
        request.Complete(0, null, error);
        return request;
    }

    internal void Attach(CancellationTokenSource cancel) => _cancel = cancel;

    internal void Complete(int responseCode, byte[]? data, string? error)
    {
        if (IsDone)
        {
            return;
        }

        ResponseCode = responseCode;
        Error = error;
        _data = error is null && data is not null ? data : Array.Empty<byte>();
        IsDone = true;
        _cancel?.Dispose();
        _cancel = null;
        Completed?.Invoke(this);
        Completed = null;
    }

    /// <summary>Cancels a request still under way and drops its body.</summary>
    public void Dispose()
    {
        if (!IsDone)
        {
            _cancel?.Cancel();
        }

        _data = Array.Empty<byte>();
    }

    internal override bool IsOver(Clock clock, float begun) => IsDone;
}
