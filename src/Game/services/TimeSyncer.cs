using System.Buffers.Binary;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Newtonsoft.Json.Linq;
using Zephrane.Engine;

namespace Drom.Timing;

/// <summary>
/// Asks network time servers (SNTP over UDP) for the time: the first and the last server of the current batch per
/// attempt, moving on to the next batch after an attempt in which both fail. The exchanges block, so they run on
/// the thread pool, never on the frame loop. Nothing in the game starts an attempt; the clock uses the backend.
/// </summary>
public sealed class TimeSyncer : Behaviour
{
    public const int NtpPort = 123;
    private static readonly DateTime NtpEpoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly HttpClient Http = Drom.Backend.HttpClients.Shared;

    public List<ServerBatch> TimeServers { get; set; } = new();

    /// <summary>Attempts in which no server answered; selects the current batch.</summary>
    public int FailedCount { get; set; }

    /// <summary>How long an exchange waits for the answer, in milliseconds.</summary>
    public static int ReceiveTimeoutMilliseconds { get; set; } = 20000;

    public IReadOnlyList<string> CurrentServerBatch
    {
        get
        {
            if (TimeServers.Count == 0) throw new ArgumentOutOfRangeException(nameof(TimeServers), "No time-server batch is set.");
            return TimeServers[FailedCount % TimeServers.Count].Servers;
        }
    }

    public async Task<(bool success, long seconds)> SyncTime()
    {
        var batch = CurrentServerBatch;
        if (batch.Count == 0) throw new ArgumentOutOfRangeException(nameof(TimeServers), "The current time-server batch is empty.");
        var first = TryStartSyncTime(batch[0]);
        var last = TryStartSyncTime(batch[^1]);
        var results = await Task.WhenAll(first, last);
        foreach (var (success, seconds) in results)
        {
            if (!success) continue;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Sync time returns SUCCESS -> {0}", seconds), this);
            return (true, seconds);
        }
        Log.Info("Sync time returns ERROR", this);
        FailedCount++;
        return (false, 0);
    }

    /// <summary>One server; never throws.</summary>
    public static async Task<(bool success, long seconds)> TryStartSyncTime(string server)
    {
        Log.Info("Sync time " + server + " start...");
        try
        {
            var result = await Task.Run(() => GetNetworkTime(server));
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Sync time {0} success: {1}", server, result));
            return result;
        }
        catch (Exception e)
        {
            Log.Error("Sync time " + server + " failed:\nException:\n" + e.Message);
            return (false, 0);
        }
    }

    /// <summary>
    /// One blocking SNTP exchange with the server (a host name, optionally followed by ":port"); throws on a failed
    /// resolution, a socket error or the receive timeout.
    /// </summary>
    public static Task<(bool success, long seconds)> GetNetworkTime(string server)
    {
        ArgumentNullException.ThrowIfNull(server);
        var (host, port) = SplitPort(server);
        var message = new byte[48];
        message[0] = 0x1B; // leap indicator 0, version 3, mode 3 (client)

        // The socket is IPv4, so the first IPv4 address counts.
        var address = Array.Find(Dns.GetHostAddresses(host), a => a.AddressFamily == AddressFamily.InterNetwork)
            ?? throw new SocketException((int)SocketError.HostNotFound);
        using (var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            socket.Connect(new IPEndPoint(address, port));
            socket.ReceiveTimeout = ReceiveTimeoutMilliseconds;
            socket.Send(message);
            var received = 0;
            while (received < message.Length)
            {
                var n = socket.Receive(message, received, message.Length - received, SocketFlags.None);
                if (n == 0) break;
                received += n;
            }
            if (received < message.Length) throw new InvalidDataException("The time server's answer is shorter than 48 bytes.");
        }
        return Task.FromResult((true, SecondsSince1970(message)));
    }

    /// <summary>The transmit time stamp of an SNTP answer as whole seconds since 1970, truncated toward zero.</summary>
    public static long SecondsSince1970(byte[] answer)
    {
        ulong intPart = BinaryPrimitives.ReadUInt32BigEndian(answer.AsSpan(40, 4));
        ulong fractPart = BinaryPrimitives.ReadUInt32BigEndian(answer.AsSpan(44, 4));
        var milliseconds = intPart * 1000 + fractPart * 1000 / 0x100000000UL;
        var since1970 = (long)milliseconds - (long)(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc) - NtpEpoch).TotalMilliseconds;
        return since1970 / 1000;
    }

    /// <summary>The low 32 bits with their byte order reversed.</summary>
    public static uint SwapEndianness(ulong x) =>
        (uint)(((x & 0x000000ff) << 24) + ((x & 0x0000ff00) << 8) + ((x & 0x00ff0000) >> 8) + ((x & 0xff000000) >> 24));

    /// <summary>
    /// The web variant: a GET of "/api/time" on the host (HTTPS unless the server names its scheme), 5-second timeout.
    /// Only a reply that carries a time counts: a number of seconds, or an object with "timestamp" in milliseconds.
    /// Anything else is a failure; the device's own clock is never passed off as the network's.
    /// </summary>
    public static async Task<(bool success, long seconds)> GetNetworkTimeWebGL(string server)
    {
        ArgumentNullException.ThrowIfNull(server);
        var address = (server.Contains("://", StringComparison.Ordinal) ? server.TrimEnd('/') : "https://" + server) + "/api/time";
        string reply;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            using var response = await Http.GetAsync(address, timeout.Token);
            if (!response.IsSuccessStatusCode)
            {
                Log.Error("Time Sync Request " + server + " - Error: HTTP " + (int)response.StatusCode + " " + response.ReasonPhrase);
                return (false, 0);
            }
            reply = await response.Content.ReadAsStringAsync(timeout.Token);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            Log.Error("Time Sync Request " + server + " - Error: " + (e is OperationCanceledException ? "Request timeout" : e.Message));
            return (false, 0);
        }
        Log.Info("Time Sync Request " + server + " - nReceived: " + reply);
        if (TryReadWebTime(reply, out var seconds)) return (true, seconds);
        Log.Error("Time Sync Request " + server + " - Error: the reply holds no time");
        return (false, 0);
    }

    internal static bool TryReadWebTime(string reply, out long seconds)
    {
        seconds = 0;
        var text = reply.Trim();
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out seconds)) return true;
        try
        {
            if (JToken.Parse(text) is JObject obj && obj["timestamp"] is JValue { Type: JTokenType.Integer } stamp)
            {
                seconds = (long)stamp / 1000;
                return true;
            }
        }
        catch (Newtonsoft.Json.JsonException)
        {
        }
        catch (OverflowException)
        {
        }
        seconds = 0;
        return false;
    }

    private static (string Host, int Port) SplitPort(string server)
    {
        var colon = server.LastIndexOf(':');
        if (colon > 0 && server.IndexOf(':') == colon
            && int.TryParse(server.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535)
        {
            return (server[..colon], port);
        }
        return (server, NtpPort);
    }

    public sealed class ServerBatch
    {
        public ServerBatch()
        {
        }

        public ServerBatch(params string[] servers) => _servers = servers.ToList();

        private List<string> _servers = new();

        public IReadOnlyList<string> Servers => _servers;
    }
}
