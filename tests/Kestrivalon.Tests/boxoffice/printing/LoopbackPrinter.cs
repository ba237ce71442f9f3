using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Kestrivalon.Tests.BoxOffice.Printing;

/// <summary>A receipt printer on loopback: it accepts links and keeps the bytes of each until it closes.</summary>
internal sealed class LoopbackPrinter : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<Task<byte[]>> _links = new();

    public LoopbackPrinter()
    {
        _listener.Start();
        // Off the test's thread: a UI-thread test must not have to pump the printer's work.
        _ = Task.Run(AcceptLoop);
    }

    public int port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public int accepted => _links.Count;

    /// <summary>The bytes of link n (from 0), once the client has closed it.</summary>
    public byte[] Link(int n)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (_links.Count <= n && DateTime.UtcNow < deadline) Thread.Sleep(5);
        var task = _links.ElementAt(n);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), $"link {n} was not closed");
        return task.Result;
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
                _links.Enqueue(Task.Run(() => ReadAll(client)));
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task<byte[]> ReadAll(TcpClient client)
    {
        using (client)
        {
            using var bytes = new MemoryStream();
            await client.GetStream().CopyToAsync(bytes, _stop.Token).ConfigureAwait(false);
            return bytes.ToArray();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
