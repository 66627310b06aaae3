/*
 * Serves canned HTTP answers over a raw loopback socket, so that consent tests exercise a real
 * network round trip. The constructor starts listening and launches one background loop, which
 * takes connections in turn: it reads the request head, records its first line, sets
 * RequestArrived, then waits for the gate and answers, or leaves the connection open. The loop and
 * the test run on different threads, so the two lists they share are read and changed under locks.
 * Dispose ends the loop and closes what it accepted.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sdk.Tests.consent;

/// <summary>
/// A real HTTP server on 127.0.0.1 that answers every request with one canned response, never answers, or answers
/// only once <see cref="Release"/> is called.
/// </summary>
public sealed class GeolocationServer : IDisposable
{
    /// <summary>
    /// Port 0 makes the system pick a free port, so servers can run side by side; Url reads the
    /// chosen one after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<string> requestLines = new();
    private readonly List<TcpClient> held = new();
    private readonly string contentType;
    /// <summary>
    /// Asynchronous continuations keep Release from running the serving loop on the calling test's
    /// thread.
    /// </summary>
    private readonly TaskCompletionSource gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private GeolocationServer(int status, string body, bool answer, string contentType = "application/json", bool gated = false)
    {
        this.contentType = contentType;
        // An ungated server starts with its gate open, so the wait in ServeAsync passes at once.
        if (!gated) gate.SetResult();
        listener.Start();
        _ = ServeAsync(status, body, answer);
    }

    public static GeolocationServer Answering(string body, int status = 200, string contentType = "application/json") => new(status, body, answer: true, contentType);

    public static GeolocationServer Silent() => new(200, "", answer: false);

    /// <summary>Takes requests in but holds every answer back until <see cref="Release"/>.</summary>
    public static GeolocationServer Gated(string body) => new(200, body, answer: true, gated: true);

    /// <summary>Set once a request's head has been read.</summary>
    public ManualResetEventSlim RequestArrived { get; } = new();

    public void Release() => gate.TrySetResult();

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    public IReadOnlyList<string> RequestLines
    {
        get { lock (requestLines) return requestLines.ToArray(); }
    }

    private async Task ServeAsync(int status, string body, bool answer)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                lock (held) held.Add(client);
                var stream = client.GetStream();
                var head = await ReadHeadAsync(stream);
                // Recorded before the event is set, so a test woken by RequestArrived finds the
                // line in RequestLines.
                lock (requestLines) requestLines.Add(head.Split("\r\n")[0]);
                RequestArrived.Set();
                if (!answer) continue;
                // Waiting here also holds up the loop: no further connection is accepted until
                // Release or Dispose.
                await gate.Task.WaitAsync(stop.Token);
                var payload = Encoding.UTF8.GetBytes(body);
                var response = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Internal Server Error")}\r\nContent-Type: {contentType}\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(response));
                await stream.WriteAsync(payload);
                client.Close();
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or IOException)
        {
        }
    }

    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var text = new StringBuilder();
        var buffer = new byte[1024];
        // A head may arrive in several reads; a peer that closes early ends the loop with whatever
        // came.
        while (!text.ToString().Contains("\r\n\r\n"))
        {
            int read = await stream.ReadAsync(buffer);
            if (read == 0) break;
            text.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        return text.ToString();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        RequestArrived.Dispose();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
