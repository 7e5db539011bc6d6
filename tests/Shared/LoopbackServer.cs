/*
 * Serves HTTP on the loopback interface so that tests can run a real client against it. The
 * constructor finds a port, starts the listener and puts the accept loop on the thread pool; the
 * loop answers one request at a time until Dispose stops the listener. Status and Body are
 * volatile because a test may change them while the loop reads them for each answer.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rollway.Tests.Shared;

/// <summary>An HTTP server on 127.0.0.1 and a free port, answering every request with <see cref="Status"/> and <see cref="Body"/>.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _serving;
    private int _requests;

    public LoopbackServer()
    {
        var port = FreePort();
        Address = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Address);
        _listener.Start();
        _serving = Task.Run(ServeAsync);
    }

    public string Address { get; }

    public volatile int Status = 200;

    public volatile string Body = "<html>ok</html>";

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>An address on a port where nothing listens.</summary>
    public static string ClosedAddress() => $"http://127.0.0.1:{FreePort()}/";

    private static int FreePort()
    {
        // Port 0 makes the system pick a free port; disposing the probe on return lets the
        // listener bind that number.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending wait throw, so this is the loop's normal
                // exit.
                return;
            }
            // Counted before the answer goes out, so a client holding its response already finds
            // it in Requests.
            Interlocked.Increment(ref _requests);
            var body = Encoding.UTF8.GetBytes(Body);
            context.Response.StatusCode = Status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _serving.Wait(TimeSpan.FromSeconds(5));
    }
}
