/*
 * Answers HTTP requests over a loopback socket, so that the web client can be tested without a
 * network. The constructor starts listening and leaves an accept loop running in the background;
 * the loop hands each connection to its own task, which reads up to the end of the headers, picks
 * an answer by path and closes the connection after it. One cancellation source is shared by the
 * loop and the delayed answer, and disposing the server triggers it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.web;

/// <summary>An HTTP/1.1 server on 127.0.0.1 with canned answers by path, closing each connection after one answer.</summary>
internal sealed class TinyHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 makes the system pick a free port, so servers of parallel tests do not collide; Url
    /// reads the chosen one back.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    public TinyHttpServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a connection held open by the slow answer does not block the next
            // one.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        var request = new StringBuilder();
        var buffer = new byte[4096];
        // The blank line ending the headers may be split over two reads, so the whole text so far
        // is searched.
        while (!request.ToString().Contains("\r\n\r\n"))
        {
            int read = await stream.ReadAsync(buffer);
            if (read == 0) return;
            request.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        // In "GET /fail HTTP/1.1" the piece after the first space is the path.
        string path = request.ToString().Split(' ')[1];
        string head;
        byte[] body;
        switch (path)
        {
            case "/iploc/":
                body = Encoding.UTF8.GetBytes("{\"law\":\"GDPR\"}");
                head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n";
                break;
            case "/utf7":
                // The charset names an encoding the platform refuses; the body itself is plain ASCII JSON.
                body = Encoding.UTF8.GetBytes("{\"law\":\"GDPR\"}");
                head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-7\r\nContent-Length: {body.Length}\r\n";
                break;
            case "/fail":
                body = Encoding.UTF8.GetBytes("{\"message\":\"broken\"}");
                head = $"HTTP/1.1 500 Internal Server Error\r\nContent-Length: {body.Length}\r\n";
                break;
            case "/moved":
                body = [];
                head = "HTTP/1.1 302 Found\r\nLocation: http://example.invalid/\r\nContent-Length: 0\r\n";
                break;
            case "/big-declared":
                body = new byte[5000];
                head = $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\n";
                break;
            case "/big-streamed":
                // Without a Content-Length only the closing connection marks the end, so the size
                // shows only while reading.
                body = new byte[5000];
                head = "HTTP/1.1 200 OK\r\n";
                break;
            case "/slow":
                // Ends without sending a byte; Dispose cuts the wait short.
                try { await Task.Delay(TimeSpan.FromSeconds(10), stop.Token); } catch (OperationCanceledException) { }
                return;
            default:
                body = [];
                head = "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n";
                break;
        }
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "Connection: close\r\n\r\n"));
        await stream.WriteAsync(body);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
