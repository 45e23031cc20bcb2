using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Hornbill.App.Tests.Packs;

/// <summary>
/// A bare HTTP/1.1 server whose replies announce no length and end by closing the connection, and which sends only
/// the first half of every body: to the client such a cut reply looks exactly like a whole one.
/// </summary>
public sealed class CloseDelimitedServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly byte[] _body;

    public CloseDelimitedServer(byte[] body)
    {
        _body = body;
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    private async Task AcceptAsync()
    {
        while (true)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[4096];
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer);
                    if (n == 0) return;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n"u8.ToArray());
                if (request.ToString().StartsWith("GET ", StringComparison.Ordinal)) await stream.WriteAsync(_body.AsMemory(0, _body.Length / 2));
            }
            catch (IOException) { }
        }
    }

    public void Dispose() => _listener.Stop();
}
