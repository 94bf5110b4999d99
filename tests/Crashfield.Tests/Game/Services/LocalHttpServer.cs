/*
 * Accepts loopback connections and writes hand-built HTTP/1.1 responses to them, each followed by
 * closing the connection. The constructor binds the port and starts AcceptLoop, which hands each
 * client to its own Serve task; that task reads the request head, counts the request, asks the
 * delegate for an Answer and sends it as the Answer's flags direct. The tasks share the stop
 * token, which ends their waits on Dispose, and the request counter, which is accessed through
 * Interlocked and Volatile because the test reads it from another thread.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Crashfield.Tests.Game.Services;

/// <summary>
/// A real HTTP server on 127.0.0.1 for the download tests, on a TcpListener so that it can also
/// misbehave: answer late, never, or a byte at a time. Each connection gets the scripted answer.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, Answer> _answer;
    private readonly Task _loop;
    private int _requests;

    public LocalHttpServer(Func<string, Answer> answer)
    {
        _answer = answer;
        // Port 0 lets the system pick a free port. The number is known only once the listener has
        // started, so Port is read after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public int Requests => Volatile.Read(ref _requests);

    public string Url(string path = "/config.json") => $"http://127.0.0.1:{Port}{path}";

    public static Answer Ok(string body, string contentType = "application/json") => new(200, "OK", Encoding.UTF8.GetBytes(body), contentType);

    public static Answer OkBytes(byte[] body, string contentType) => new(200, "OK", body, contentType);

    public static Answer Status(int code, string reason) => new(code, reason, Encoding.UTF8.GetBytes(reason), "text/plain");

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a connection that stalls or drips does not keep the next one from
            // being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = await ReadRequestPath(stream);
                // Counted before the answer is chosen, so a request that never gets a reply still
                // counts.
                Interlocked.Increment(ref _requests);
                var answer = _answer(path);
                if (answer.NeverAnswer)
                {
                    // Holds the connection open without sending a byte until Dispose cancels the
                    // token; the cancellation is caught below and the client is closed.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                }

                // When Content-Length is left out, the client recognises the end of the body by
                // the connection closing, which happens when the using block ends.
                string head = $"HTTP/1.1 {answer.Code} {answer.Reason}\r\nContent-Type: {answer.ContentType}\r\n"
                    + (answer.AnnounceLength ? $"Content-Length: {answer.Body.Length}\r\n" : string.Empty)
                    + "Connection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                if (answer.DripDelay is { } delay)
                {
                    foreach (byte b in answer.Body)
                    {
                        await stream.WriteAsync(new[] { b }, _stop.Token);
                        await Task.Delay(delay, _stop.Token);
                    }
                }
                else
                {
                    await stream.WriteAsync(answer.Body, _stop.Token);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        // Reads single bytes so as to stop right at the blank line that ends the head. A closed
        // connection or 8192 characters also end the loop.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 8192)
        {
            if (await stream.ReadAsync(buffer) == 0)
            {
                break;
            }

            head.Append((char)buffer[0]);
        }

        // "GET /config.json HTTP/1.1" splits at the spaces and gives "/config.json" as its second
        // part. A head without a space, such as an empty one, gives "/".
        string[] requestLine = head.ToString().Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "/";
    }

    /// <summary>
    /// Cancelling comes first, so that the pending accept and the waits in Serve end. Only the
    /// accept loop is waited for, for at most 2 seconds, before the token source is disposed.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        _stop.Dispose();
    }

    /// <summary>What the server sends back for one request.</summary>
    public sealed record Answer(int Code, string Reason, byte[] Body, string ContentType)
    {
        public bool NeverAnswer { get; init; }

        public TimeSpan? DripDelay { get; init; }

        public bool AnnounceLength { get; init; } = true;
    }
}
