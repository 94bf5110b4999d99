/*
 * Fetches web addresses in the background and delivers status code, body and error to the main
 * thread. Get refuses unsuitable addresses at once; otherwise it starts a pool task that awaits
 * FetchAsync and posts the outcome to the queue. FetchAsync turns the expected network failures
 * into error text, so a null error marks success, and it caps the body size while reading.
 */
using System.Globalization;
using System.Net;
using Crashfield.Engine.Hosting;

namespace Crashfield.Engine.Platform;

/// <summary>
/// <see cref="IWebClient"/> over one <see cref="HttpClient"/>. The request and the body are read on
/// the thread pool under one deadline (so a server that drips its answer a byte at a time fails at
/// the time-out like one that never answers); the result is posted to the runtime's
/// <see cref="MainThreadQueue"/>.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private const int ReadChunkBytes = 16 * 1024;

    private readonly HttpClient _client;

    public HttpWebClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        // The deadline of each request is ours (WebLimits); the client's own would cut the body read short.
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public WebRequest Get(string url, WebLimits limits)
    {
        if (!LinkPolicy.IsOpenable(url))
        {
            return WebRequest.Failed(url ?? string.Empty, $"Cannot fetch '{PrintableText.Of(url)}': only http and https addresses are fetched");
        }

        // Looked up before the task starts, so the result goes to the runtime that was current
        // when Get was called.
        var queue = MainThreadQueue.Of(Runtime.Current);
        var request = new WebRequest(url);
        // The countdown starts here, so time spent waiting for a pool thread counts against the
        // limit too.
        var cancel = new CancellationTokenSource(limits.Timeout);
        request.Attach(cancel);
        CancellationToken token = cancel.Token;
        _ = Task.Run(async () =>
        {
            (int code, byte[]? body, string? error) = await FetchAsync(url, limits.MaxBytes, token).ConfigureAwait(false);
            queue.Post(() => request.Complete(code, body, error));
        });
        return request;
    }

    /// <summary>
    /// Returns a body only on success. The code stays 0 until response headers arrive, so a failure
    /// with code 0 means no status was received.
    /// </summary>
    private async Task<(int Code, byte[]? Body, string? Error)> FetchAsync(string url, int maxBytes, CancellationToken token)
    {
        int code = 0;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, url);
            using HttpResponseMessage response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            code = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                return (code, null, StatusLine(response));
            }

            // Rejects an oversized body before reading it. The length is null when the server does
            // not announce one, so the loop below counts bytes as well.
            if (response.Content.Headers.ContentLength is long announced && announced > maxBytes)
            {
                return (code, null, TooLarge(maxBytes));
            }

            await using Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var body = new MemoryStream();
            byte[] chunk = new byte[ReadChunkBytes];
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                // Checked before writing, so the buffer never exceeds the cap; a body of exactly
                // maxBytes passes. With a cap of 20000, a read of 16384 fits, but 4000 more makes
                // 20384 and stops.
                if (body.Length + read > maxBytes)
                {
                    return (code, null, TooLarge(maxBytes));
                }

                body.Write(chunk, 0, read);
            }

            return (code, body.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            // Also reached when the handler's connect time-out expires. If the body was cut off
            // midway, the code is still the received status, such as 200, so callers must check
            // the error.
            return (code, null, "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return (code, null, e.HttpRequestError == HttpRequestError.NameResolutionError
                ? "Cannot resolve destination host"
                : PrintableText.Of(e.Message));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
        {
            return (code, null, PrintableText.Of(e.Message));
        }
    }

    private static string StatusLine(HttpResponseMessage response) =>
        string.Create(CultureInfo.InvariantCulture,
            $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {PrintableText.Of(response.ReasonPhrase)}");

    private static string TooLarge(int maxBytes) =>
        string.Create(CultureInfo.InvariantCulture, $"The answer is larger than {maxBytes} bytes");

    public void Dispose() => _client.Dispose();
}
