/*
 * Exercises the network time client over loopback, with UDP servers that answer with a fixed
 * stamp, stay silent or do not exist, and with a small HTTP listener for the web variant.
 * Answering and Dead supply the addresses, and Await runs engine frames until the task under test
 * completes. Results are pairs of a success flag and seconds since 1970, with 0 on failure. xUnit
 * builds a new instance for each test, so the host and the list of servers are not shared, but the
 * receive timeout is static and has to be restored.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Drom.Timing;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Services;

public sealed class TimeSyncerTests : IDisposable
{
    // 2026-01-01 00:00:00 UTC in seconds after 1900.
    private const uint Stamp2026 = 3976214400;
    /// <summary>
    /// The same moment counted from 1970. The two constants differ by 2208988800, the seconds
    /// between 1900 and 1970, and must be changed together.
    /// </summary>
    private const long Unix2026 = 1767225600;
    private readonly HeadlessHost _host = new();
    private readonly List<FakeSntp> _servers = new();

    /// <summary>
    /// xUnit does not call Dispose when a constructor throws, so the host has to be released here
    /// in that case.
    /// </summary>
    public TimeSyncerTests()
    {
        try
        {
            _host.LoadScene("Sync", _ => { });
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            _host.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        foreach (var s in _servers) s.Dispose();
        _host.Dispose();
        // One test shortens this static value; without the reset, later tests would run with it.
        TimeSyncer.ReceiveTimeoutMilliseconds = 20000;
    }

    /// <summary>
    /// Starts a server, leaves its disposal to the test class and returns its address with the
    /// port.
    /// </summary>
    private string Answering(uint seconds, uint fraction = 0)
    {
        var server = new FakeSntp(seconds, fraction);
        _servers.Add(server);
        return server.Address;
    }

    /// <summary>A loopback port where nothing listens: the exchange fails at once.</summary>
    private static string Dead()
    {
        // Port 0 lets the system pick a free port. The socket is closed on return, so the address
        // then has no owner.
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return "127.0.0.1:" + ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Work that continues on the main thread needs frames to go on, so blocking on the task could
    /// hang. If the time limit passes first, this throws; a fault of the task is rethrown as its
    /// own exception, without an AggregateException around it.
    /// </summary>
    private T Await<T>(Task<T> task)
    {
        if (!_host.RunUntilReal(() => task.IsCompleted)) throw new TimeoutException();
        _host.RunFrame();
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The transmit stamp fills the last eight bytes: seconds at 40, fraction at 44, both
    /// big-endian. 3976214400 - 2208988800 = 1767225600, and even the largest fraction must not
    /// round that up.
    /// </summary>
    [Theory]
    [InlineData(0u, Unix2026)]
    [InlineData(0x80000000u, Unix2026)] // half a second more, truncated
    [InlineData(0xFFFFFFFFu, Unix2026)]
    public void TheTransmitStampBecomesWholeSecondsSince1970(uint fraction, long expected)
    {
        var answer = new byte[48];
        BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(40), Stamp2026);
        BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(44), fraction);
        Assert.Equal(expected, TimeSyncer.SecondsSince1970(answer));

        BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(40), Stamp2026 + 1);
        Assert.Equal(expected + 1, TimeSyncer.SecondsSince1970(answer));
    }

    /// <summary>
    /// The argument has 64 bits but the upper four bytes are dropped: 0xAABBCCDD11223344 gives the
    /// same result as 0x11223344.
    /// </summary>
    [Fact]
    public void SwapEndiannessReversesTheLowFourBytes()
    {
        Assert.Equal(0x44332211u, TimeSyncer.SwapEndianness(0x11223344UL));
        Assert.Equal(0x44332211u, TimeSyncer.SwapEndianness(0xAABBCCDD11223344UL));
    }

    [Fact]
    public void AnExchangeWithTheLoopbackServerSendsAClientRequest()
    {
        var address = Answering(Stamp2026, 0x80000000u);
        var (ok, seconds) = Await(TimeSyncer.GetNetworkTime(address));
        Assert.True(ok);
        Assert.Equal(Unix2026, seconds);
        // The server records a request before it answers, so the entry is present once the client
        // has its reply.
        var request = Assert.Single(_servers[0].Requests);
        Assert.Equal(48, request.Length);
        // In SNTP terms 0x1B is version 3 in client mode; the other 47 bytes stay zero.
        Assert.Equal(0x1B, request[0]);
        Assert.All(request.Skip(1), b => Assert.Equal(0, b));
    }

    [Fact]
    public void TheMainThreadIsNotBlockedWhileAServerIsSilent()
    {
        // Long enough that the receive cannot have given up by the next statement, whatever the machine's load.
        TimeSyncer.ReceiveTimeoutMilliseconds = 2000;
        // Unlike a dead port, this socket is open and accepts the datagram but never replies, so
        // the client waits out the full timeout.
        var silent = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        try
        {
            var address = "127.0.0.1:" + ((IPEndPoint)silent.Client.LocalEndPoint!).Port;
            var task = TimeSyncer.TryStartSyncTime(address);
            Assert.False(task.IsCompleted); // the blocking receive runs on the thread pool
            Assert.Equal((false, 0L), Await(task));
            Assert.Contains(_host.LogMessages(LogType.Error), l => l.StartsWith("Sync time " + address + " failed:\nException:\n", StringComparison.Ordinal));
        }
        finally
        {
            silent.Dispose();
        }
    }

    /// <summary>
    /// FailedCount picks the batch, modulo the number of batches: 0, 1 and 2 select them in turn
    /// and 3 returns to the first. A failed attempt raises it by one, while the success at 0 leaves
    /// it there. Of a longer batch, the first and last servers are asked.
    /// </summary>
    [Fact]
    public void AttemptsTakeEitherServerAndRotateBatchesAfterAFailure()
    {
        var good = Answering(Stamp2026 + 60);
        var syncer = SceneObject.Create("Syncer").Add<TimeSyncer>(s => s.TimeServers =
        [
            new TimeSyncer.ServerBatch(Dead(), "ignored-middle", good),
            new TimeSyncer.ServerBatch(Dead(), Dead()),
            new TimeSyncer.ServerBatch(good),
        ]);

        Assert.Equal((true, Unix2026 + 60), Await(syncer.SyncTime())); // only the last answers
        Assert.Equal(0, syncer.FailedCount);
        Assert.Contains("Sync time returns SUCCESS -> " + (Unix2026 + 60), _host.LogMessages());

        syncer.FailedCount = 1;
        Assert.Equal((false, 0L), Await(syncer.SyncTime()));
        Assert.Equal(2, syncer.FailedCount);
        Assert.Contains("Sync time returns ERROR", _host.LogMessages());
        Assert.Same(syncer.TimeServers[2].Servers, syncer.CurrentServerBatch);

        Assert.True(Await(syncer.SyncTime()).success); // a one-server batch asks it twice
        syncer.FailedCount = 3;
        Assert.Same(syncer.TimeServers[0].Servers, syncer.CurrentServerBatch); // wraps to the first
    }

    /// <summary>
    /// With no batches the property itself throws. With a batch that holds no servers, SyncTime
    /// returns a task that has already faulted and does not throw at the call.
    /// </summary>
    [Fact]
    public void MissingBatchesFaultTheAttempt()
    {
        var syncer = SceneObject.Create("Syncer").AddComponent<TimeSyncer>();
        Assert.Throws<ArgumentOutOfRangeException>(() => syncer.CurrentServerBatch);
        syncer.TimeServers = [new TimeSyncer.ServerBatch()];
        var task = syncer.SyncTime();
        Assert.True(task.IsFaulted);
        Assert.IsType<ArgumentOutOfRangeException>(task.Exception!.InnerException); // observed, so it is not reported later
    }

    /// <summary>
    /// A bare number is read as seconds, while the timestamp field holds milliseconds:
    /// 1767225600123 becomes 1767225600. A reply without either form fails, even with a good
    /// status.
    /// </summary>
    [Theory]
    [InlineData("1767225600", true, Unix2026)]
    [InlineData("{\"timestamp\":1767225600123}", true, Unix2026)]
    [InlineData("<html>time</html>", false, 0L)]
    [InlineData("{\"time\":\"now\"}", false, 0L)]
    public void TheWebVariantSucceedsOnlyWithATimeInTheReply(string reply, bool success, long seconds)
    {
        using var listener = new HttpListener();
        // The listener's prefix needs a fixed port, so a probe obtains a free one and must release
        // it before the listener starts.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
        listener.Start();
        var paths = new List<string>();
        // Serves a single request on the thread pool, because the test's own thread is busy
        // running frames.
        var serve = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            paths.Add(context.Request.Url!.AbsolutePath);
            var body = Encoding.UTF8.GetBytes(reply);
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        });
        _ = serve.ContinueWith(t => t.Exception, TaskScheduler.Default); // a failed serve is seen here, not reported later

        var result = Await(TimeSyncer.GetNetworkTimeWebGL("http://127.0.0.1:" + port));
        // Waits for the server side to end, so that paths is complete before it is checked. The
        // continuation hides a fault of the server, leaving the assertions below to report the
        // outcome.
        Await(serve.ContinueWith(_ => true));
        Assert.Equal((success, seconds), result);
        // The caller passes the bare host address; the client adds this path itself.
        Assert.Equal("/api/time", Assert.Single(paths));
    }

    /// <summary>
    /// A refused connection must end as an ordinary failed result with an error in the log, not as
    /// an exception.
    /// </summary>
    [Fact]
    public void TheWebVariantReportsANetworkFailure()
    {
        var result = Await(TimeSyncer.GetNetworkTimeWebGL("http://127.0.0.1:9"));
        Assert.Equal((false, 0L), result);
        Assert.Contains(_host.LogMessages(LogType.Error), l => l.StartsWith("Time Sync Request http://127.0.0.1:9 - Error: ", StringComparison.Ordinal));
    }

    /// <summary>Answers every request on 127.0.0.1 with a fixed transmit time stamp.</summary>
    private sealed class FakeSntp : IDisposable
    {
        private readonly UdpClient _socket = new(new IPEndPoint(IPAddress.Loopback, 0));
        private readonly byte[] _answer = new byte[48];

        /// <summary>
        /// The answer is finished before the serving task starts, because that task reads it on
        /// another thread. 0x1C marks it as version 3 in server mode.
        /// </summary>
        public FakeSntp(uint seconds, uint fraction)
        {
            BinaryPrimitives.WriteUInt32BigEndian(_answer.AsSpan(40), seconds);
            BinaryPrimitives.WriteUInt32BigEndian(_answer.AsSpan(44), fraction);
            _answer[0] = 0x1C;
            _ = Task.Run(ServeAsync);
        }

        public string Address => "127.0.0.1:" + ((IPEndPoint)_socket.Client.LocalEndPoint!).Port;

        /// <summary>
        /// Filled by the serving task, hence the lock around Add.
        /// </summary>
        public List<byte[]> Requests { get; } = new();

        /// <summary>
        /// Loops until the socket is disposed: the pending receive or send then throws, and the
        /// catch turns that into a normal end of the task.
        /// </summary>
        private async Task ServeAsync()
        {
            while (true)
            {
                UdpReceiveResult received;
                try { received = await _socket.ReceiveAsync(); }
                catch (Exception e) when (e is ObjectDisposedException or SocketException) { return; }
                lock (Requests) Requests.Add(received.Buffer);
                try { await _socket.SendAsync(_answer, received.RemoteEndPoint); }
                catch (Exception e) when (e is ObjectDisposedException or SocketException) { return; }
            }
        }

        public void Dispose() => _socket.Dispose();
    }
}
