/*
 * Measures what background downloads cost the engine's main loop. Run samples the same host twice:
 * first while DownloadLoop idles because its Url is empty, then with the Url pointing at
 * DripServer, after which the behaviour keeps requests going from its Update. The server runs on
 * pool tasks in the same process and sends its body in delayed chunks, so a request stays open
 * over many frames. Sample does the timing for both phases.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using WebRequest = Crashfield.Engine.Platform.WebRequest;

namespace Crashfield.Bench;

/// <summary>
/// What downloads cost the frame: the engine loop with 1,000 behaviours, timed first with no request
/// in flight and then while four 64 KB documents are always downloading from a local server that
/// drips them out over a third of a second each (the results parsed as the remote switch does).
/// </summary>
internal static class ServicesHarness
{
    private const int Frames = 3000;
    private const int InFlight = 4;

    public static int Run(string[] args)
    {
        // 64 KB in 16 chunks is 4,096 bytes each, and 16 delays of 20 ms keep a connection open
        // for at least 320 ms.
        using var server = new DripServer(64 * 1024, chunks: 16, chunkDelay: TimeSpan.FromMilliseconds(20));
        using var host = EngineLoopHarness.BuildScene(1000);

        // Both phases run the same loop and queue; only the second one has requests in flight.
        MainThreadQueue.Of(host.Runtime);
        var loop = new GameObject("Downloads").AddComponent<DownloadLoop>();
        // Warm-up with Url still empty, so no request starts before the idle sample.
        host.RunFrames(2000);
        var (idleMedian, idleP95, idleBytes) = Sample(host);

        // Switches the downloads on from the next Update. The 600 frames after it keep the first
        // requests' one-time costs out of the busy sample.
        loop.Url = server.Url;
        host.RunFrames(600);
        // Downloads finished during warm-up are taken off, so the printed count covers the sampled
        // frames only.
        int before = loop.Completed;
        var (busyMedian, busyP95, busyBytes) = Sample(host);
        int downloads = loop.Completed - before;

        Console.WriteLine($"services: no download       median {idleMedian:F4} ms, p95 {idleP95:F4} ms, {idleBytes:F1} bytes per frame");
        Console.WriteLine($"services: {InFlight} downloads in flight median {busyMedian:F4} ms, p95 {busyP95:F4} ms, {busyBytes:F1} bytes per frame ({downloads} downloads of 64 KB finished during {Frames} frames)");
        return 0;
    }

    // Frames paced at about 60 Hz, so the downloads really overlap the frames being timed.
    private static (double MedianMs, double P95Ms, double BytesPerFrame) Sample(HeadlessHost host)
    {
        var samples = new double[Frames];
        long allocated = 0;
        for (int i = 0; i < Frames; i++)
        {
            // This counter covers the calling thread only, so parsing and server work on pool
            // threads are left out, while the body copy made in Update is counted.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            // Comes after both readings, so the pause adds to neither time nor bytes.
            Thread.Sleep(1);
        }

        Array.Sort(samples);
        return (samples[Frames / 2], samples[Frames * 95 / 100], allocated / (double)Frames);
    }

    /// <summary>Keeps a few GETs in flight; each finished body is parsed off the main thread, like the remote switch's.</summary>
    private sealed class DownloadLoop : Behaviour
    {
        /// <summary>
        /// Holds the requests in flight. The loop owns them and disposes each one as it is removed.
        /// </summary>
        private readonly List<WebRequest> _requests = new();

        public string Url { get; set; } = string.Empty;

        public int Completed { get; private set; }

        protected override void Update()
        {
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = _requests.Count - 1; i >= 0; i--)
            {
                if (_requests[i].IsDone)
                {
                    // Copied before the request is disposed, because the parse may run later on
                    // another thread.
                    byte[] body = _requests[i].Data.ToArray();
                    _ = Task.Run(() => System.Text.Json.Nodes.JsonNode.Parse(body));
                    _requests[i].Dispose();
                    _requests.RemoveAt(i);
                    Completed++;
                }
            }

            // Refills the slots freed above in the same frame. The 128 KB limit leaves room for
            // the 64 KB body.
            while (Url.Length > 0 && _requests.Count < InFlight)
            {
                _requests.Add(Application.Web.Get(Url, WebLimits.Document with { MaxBytes = 128 * 1024 }));
            }
        }
    }

    private sealed class DripServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly byte[] _body;
        private readonly int _chunks;
        private readonly TimeSpan _chunkDelay;

        public DripServer(int bytes, int chunks, TimeSpan chunkDelay)
        {
            var text = new StringBuilder("{\"com.crashfield.game\":\"0.1\",\"pad\":\"");
            // Pads the JSON to exactly the asked size: the opening has 36 characters and the end
            // 2, so 65,536 bytes take 65,498 times x. Below 38 bytes the count would be negative
            // and Append would throw.
            text.Append('x', bytes - text.Length - 2).Append("\"}");
            _body = Encoding.ASCII.GetBytes(text.ToString());
            _chunks = chunks;
            _chunkDelay = chunkDelay;
            // Port 0 lets the system choose a free port, which is known only once the listener has
            // started, so Url is built afterwards.
            _listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";
            _ = Task.Run(Accept);
        }

        public string Url { get; }

        private async Task Accept()
        {
            while (!_stop.IsCancellationRequested)
            {
                try
                {
                    var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    // Not awaited, so several clients are served at once and the downloads
                    // overlap.
                    _ = Task.Run(() => Serve(client));
                }
                catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
                {
                    return;
                }
            }
        }

        private async Task Serve(TcpClient client)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    // The request head fits one read; its content does not matter here.
                    var buffer = new byte[4096];
                    _ = await stream.ReadAsync(buffer, _stop.Token);
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(
                        $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {_body.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
                    // Rounded up, so a remainder does not add an extra chunk: 100 bytes in 16
                    // chunks gives 7, sent as 14 full chunks and one of 2.
                    int chunk = (_body.Length + _chunks - 1) / _chunks;
                    for (int offset = 0; offset < _body.Length; offset += chunk)
                    {
                        await stream.WriteAsync(_body.AsMemory(offset, Math.Min(chunk, _body.Length - offset)), _stop.Token);
                        await Task.Delay(_chunkDelay, _stop.Token);
                    }
                }
                catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
                {
                    Log.Warning($"Drip server: {e.Message}");
                }
            }
        }

        public void Dispose()
        {
            // Cancelling first ends pending accepts, reads and delays through their token, before
            // the listener closes.
            _stop.Cancel();
            _listener.Stop();
            _stop.Dispose();
        }
    }
}
