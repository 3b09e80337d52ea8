using System.Net;
using System.Net.Sockets;
using System.Text;

namespace StuntDrive.Game.Platform;

/// <summary>
/// A tiny web server on 127.0.0.1 that answers every GET with "204 No Content": the reachability probe's target
/// when the game plays its ads offline, so the whole ad flow runs on a machine without internet. It listens on a
/// free port of the loopback address only and reads no more than a request's head.
/// </summary>
public sealed class OfflineProbeResponder : IDisposable
{
    private const int MaxHeadBytes = 8192;
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stopping = new();
    private int answered;

    private OfflineProbeResponder()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/generate_204");
        _ = Task.Run(AcceptLoop);
    }

    public static OfflineProbeResponder Start() => new();

    public Uri Address { get; }

    /// <summary>Requests answered so far.</summary>
    public int Answered => Volatile.Read(ref answered);

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stopping.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
                timeout.CancelAfter(TimeSpan.FromSeconds(5));
                var stream = client.GetStream();
                var head = new byte[MaxHeadBytes];
                int length = 0;
                while (length < head.Length)
                {
                    int n = await stream.ReadAsync(head.AsMemory(length), timeout.Token).ConfigureAwait(false);
                    if (n == 0) break;
                    length += n;
                    if (head.AsSpan(0, length).IndexOf("\r\n\r\n"u8) >= 0) break;
                }
                bool get = head.AsSpan(0, length).StartsWith("GET "u8) || head.AsSpan(0, length).StartsWith("HEAD "u8);
                var reply = get
                    ? "HTTP/1.1 204 No Content\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"
                    : "HTTP/1.1 405 Method Not Allowed\r\nAllow: GET, HEAD\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), timeout.Token).ConfigureAwait(false);
                Interlocked.Increment(ref answered);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
    }
}
