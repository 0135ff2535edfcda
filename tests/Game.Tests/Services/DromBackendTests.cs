/*
 * Drives the backend client against a real service on the loopback address and checks both the
 * returned record and the lines logged for a request. Tests that send requests open their own
 * ServiceBed, whose Await runs engine frames until the task completes and hands back a success
 * flag with the record. HTTP errors and lost connections come back as false, while a success reply
 * that cannot be read throws. The parsing, cutting and query rules are tested through static
 * methods of DromBackend without a server. Exception reports are posted without being awaited, so
 * WaitForExceptions polls until they are stored.
 */
using Drom.Backend;
using Zephrane.Backend;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Services;

public class DromBackendTests
{
    [Fact]
    public void CreateUserIdGivesIncreasingDecimalIdsAndLogsTheRequest()
    {
        using var bed = new ServiceBed();
        var (ok1, first) = bed.Await(bed.Backend.CreateUserId());
        var (ok2, second) = bed.Await(bed.Backend.CreateUserId());

        Assert.True(ok1 && ok2);
        // Compared as numbers because the ids are decimal strings: as text, "10" would sort before
        // "9".
        Assert.True(int.Parse(second.id!) > int.Parse(first.id!));
        Assert.Equal("CreateUserIdResponse: [id]" + first.id, first.Print());
        var address = bed.Base + "/user-ids";
        var lines = bed.Lines();
        Assert.Contains("Starting POST: " + address, lines);
        Assert.Contains("POST to URL: " + address, lines); // no body, so no " BODY: "
        Assert.Contains(address + " - Recieved:\n{\"id\":\"" + first.id + "\"}", lines);
    }

    [Fact]
    public void SaveTransferRoundTripsTheTextAndKeepsCodeAndSaveOutOfTheLog()
    {
        using var bed = new ServiceBed();
        // Holds what goes wrong when text is escaped too little or twice: quotes, a backslash, a
        // line feed, a non-ASCII letter and nested JSON. The word "backslash" is also the marker
        // the log check below searches for.
        const string save = "quote \" backslash \\ slash / line\nbreak \u00e9 {\"save\":1}";

        var (stored, store) = bed.Await(bed.Backend.StoreSavegame(save));
        Assert.True(stored);
        Assert.Equal(8, store.id!.Length);
        var code = store.id;

        // Lower case on purpose: finding the save shows that the case of a code does not matter.
        var (found, retrieved) = bed.Await(bed.Backend.RetrieveSavegame(code.ToLowerInvariant()));
        Assert.True(found);
        Assert.Equal(save, retrieved.data!.save);

        var (qrOk, qr) = bed.Await(bed.Backend.GetQRCode(code));
        Assert.True(qrOk);
        Assert.Contains(code, qr.message);

        var (deleted, delete) = bed.Await(bed.Backend.DeleteSavegame(code));
        Assert.True(deleted);
        // The delete call reports the HTTP status in message: the bare number on success, the
        // whole status line on failure, as the second delete shows.
        Assert.Equal("204", delete.message);

        var (again, gone) = bed.Await(bed.Backend.RetrieveSavegame(code));
        Assert.False(again);
        Assert.Null(gone.data);
        var (deletedAgain, second) = bed.Await(bed.Backend.DeleteSavegame(code));
        Assert.False(deletedAgain);
        Assert.Equal("HTTP/1.1 404 Not Found", second.message);

        var lines = bed.Lines();
        // Case is ignored because the code was also sent in lower case above. Addresses must show
        // CodeMask in its place, and bodies that carry the code or the save must show Withheld.
        Assert.DoesNotContain(lines, l => l.Contains(code, StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(lines, l => l.Contains("backslash"));
        Assert.Contains("Starting POST: " + bed.Base + "/savegames data=" + DromBackend.Withheld, lines);
        Assert.Contains("POST to URL: " + bed.Base + "/savegames BODY: " + DromBackend.Withheld, lines);
        // POST and DELETE replies are logged with one spelling of this word, GET replies with
        // another. The comparison is exact, so each has to stay as the client writes it.
        Assert.Contains(bed.Base + "/savegames - Recieved:\n" + DromBackend.Withheld, lines);
        Assert.Contains("GET to URL: " + bed.Base + "/savegames/" + DromBackend.CodeMask + "/data", lines);
        Assert.Contains(bed.Base + "/savegames/" + DromBackend.CodeMask + "/data - Received:\n" + DromBackend.Withheld, lines);
        Assert.Contains("DELETE to URL: " + bed.Base + "/savegames/" + DromBackend.CodeMask, lines);
        Assert.Contains(bed.Base + "/savegames/" + DromBackend.CodeMask + " - Recieved:\n204", lines);
        Assert.Contains(lines, l => l.StartsWith("QR-CODE Retrieved: ", StringComparison.Ordinal) && l.Contains(DromBackend.CodeMask));
        Assert.Contains(bed.Base + "/savegames/" + DromBackend.CodeMask + " - Error:\nHTTP/1.1 404 Not Found", bed.Lines(LogType.Error));
    }

    [Fact]
    public void AnIdWithASlashStaysOnePathSegment()
    {
        using var bed = new ServiceBed();
        var (_, store) = bed.Await(bed.Backend.StoreSavegame("save"));

        // Unencoded, this would read the stored save: /savegames/CODE/data?x=/data.
        var (found, reply) = bed.Await(bed.Backend.RetrieveSavegame(store.id + "/data?x="));

        Assert.False(found);
        Assert.Null(reply.data);
        // The save is still there under its plain code, so the failure above came from the added
        // text and not from a lost save.
        Assert.True(bed.Await(bed.Backend.RetrieveSavegame(store.id!)).success);
    }

    [Fact]
    public void GetTimeGivesTheServerTimeInWholeSeconds()
    {
        using var bed = new ServiceBed();
        // The server runs in this process and reads the same clock, so the two readings bracket
        // its answer. Both ends are inclusive, since all three may fall within one second.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var (ok, time) = bed.Await(bed.Backend.GetTime());
        var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        Assert.True(ok);
        Assert.InRange(time.timestamp, before, after);
        Assert.Contains("GET to URL: " + bed.Base + "/time", bed.Lines());
        Assert.Contains(bed.Lines(), l => l.StartsWith(bed.Base + "/time - Received:\n{\"timestamp\":", StringComparison.Ordinal));
    }

    [Fact]
    public void GetVersionReadsTheVersion()
    {
        using var bed = new ServiceBed();
        var (ok, version) = bed.Await(bed.Backend.GetVersion());
        Assert.True(ok);
        Assert.Matches(@"^\d+\.\d+\.\d+$", version.version);
    }

    /// <summary>
    /// The division cuts toward zero: -999 gives 0 where flooring would give -1, and 1999 gives 1,
    /// not 2. The last value does not fit into 32 bits, so milliseconds have to be read and divided
    /// as a long.
    /// </summary>
    [Theory]
    [InlineData(999L, 0L)]
    [InlineData(-999L, 0L)]
    [InlineData(1999L, 1L)]
    [InlineData(1767225600123L, 1767225600L)]
    public void MillisecondsBecomeWholeSecondsTowardZero(long milliseconds, long seconds)
    {
        var record = DromBackend.ReadReply<HTTPGetTimeResponse>("{\"timestamp\":" + milliseconds + "}");
        Assert.Equal(seconds, DromBackend.ToWholeSeconds(record).timestamp);
    }

    /// <summary>
    /// The cases fail for different reasons: JSON null parses but gives no record, an array or an
    /// object as id has the wrong shape, and HTML is not JSON. The last one starts with a valid
    /// record, so the reader has to look at the whole reply and not stop at the closing brace.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"id\":{\"x\":1}}")]
    [InlineData("<html></html>")]
    [InlineData("{\"id\":\"1\"} trailing")]
    public void AReplyThatIsNotTheRecordIsAnError(string reply)
    {
        Assert.Throws<BackendReplyException>(() => DromBackend.ReadReply<HTTPCreateUserIdResponse>(reply));
    }

    /// <summary>
    /// A JSON reader that honours "$type" would build the named class. Here the entry must count as
    /// an unknown property, so the requested record comes back with its id.
    /// </summary>
    [Fact]
    public void TypeNamesInARepliesAreNotHonoured()
    {
        var record = DromBackend.ReadReply<HTTPCreateUserIdResponse>("{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"id\":\"5\"}");
        Assert.Equal("5", record.id);
    }

    [Theory]
    [InlineData(BackendFaultMode.NonJson200)]
    [InlineData(BackendFaultMode.Empty200)]
    public void AnUnreadableSuccessReplyFailsTheTypedCalls(BackendFaultMode mode)
    {
        using var bed = new ServiceBed();
        // Stored before the fault is switched on, so a real code exists for the retrieve, QR and
        // delete calls.
        var (_, stored) = bed.Await(bed.Backend.StoreSavegame("save"));
        bed.Server.Faults.Set(mode);

        // Await ends in GetAwaiter().GetResult(), which rethrows the original exception rather
        // than an AggregateException. Assert.Throws needs that, because it accepts only the exact
        // type.
        Assert.Throws<BackendReplyException>(() => bed.Await(bed.Backend.CreateUserId()));
        Assert.Throws<BackendReplyException>(() => bed.Await(bed.Backend.StoreSavegame("save")));
        Assert.Throws<BackendReplyException>(() => bed.Await(bed.Backend.RetrieveSavegame(stored.id!)));
        Assert.Throws<BackendReplyException>(() => bed.Await(bed.Backend.GetTime()));
        Assert.Throws<BackendReplyException>(() => bed.Await(bed.Backend.GetVersion()));
        Assert.Throws<BackendReplyException>(() => bed.Await(bed.Backend.RetrieveExceptions(10)));
        // Delete and QR code do not read the body.
        Assert.True(bed.Await(bed.Backend.GetQRCode(stored.id!)).success);
        Assert.True(bed.Await(bed.Backend.DeleteSavegame(stored.id!)).success);
    }

    [Fact]
    public void AnHttpErrorGivesFalseAndAnEmptyRecord()
    {
        using var bed = new ServiceBed();
        bed.Server.Faults.Set(BackendFaultMode.Http500);

        Assert.Equal((false, (string?)null), Id(bed.Await(bed.Backend.CreateUserId())));
        Assert.False(bed.Await(bed.Backend.StoreSavegame("save")).success);
        Assert.Null(bed.Await(bed.Backend.RetrieveSavegame("K7WQ3MZP")).response.data);
        var (timeOk, time) = bed.Await(bed.Backend.GetTime());
        Assert.False(timeOk);
        // A failed call leaves the time at 0, so a caller has to look at the flag before using it.
        Assert.Equal(0, time.timestamp);
        Assert.Null(bed.Await(bed.Backend.GetVersion()).response.version);
        // The code need not exist: the fault answers with 500, not with the 404 that a missing
        // save gets.
        var (deleted, delete) = bed.Await(bed.Backend.DeleteSavegame("K7WQ3MZP"));
        Assert.False(deleted);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", delete.message);
        var (qrOk, qr) = bed.Await(bed.Backend.GetQRCode("K7WQ3MZP"));
        Assert.False(qrOk);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", qr.message);
        var (listed, list) = bed.Await(bed.Backend.RetrieveExceptions("1", 5));
        Assert.False(listed);
        Assert.Null(list.exceptions);

        Assert.Contains(bed.Base + "/time - Error:\nHTTP/1.1 500 Internal Server Error", bed.Lines(LogType.Error));
        Assert.Contains("QR-CODE Retrieved: HTTP/1.1 500 Internal Server Error", bed.Lines());

        // Narrows the record to its id, so flag and id can be compared as one tuple.
        static (bool, string?) Id((bool ok, HTTPCreateUserIdResponse r) x) => (x.ok, x.r.id);
    }

    [Fact]
    public void ARequestPastTheTimeoutFails()
    {
        using var bed = new ServiceBed();
        // The reply will not come within the test, so the request has to give up before Await's
        // own 30 seconds run out; otherwise a TimeoutException would hide the result.
        bed.Backend.TimeOut = 1;
        // A reply an hour late never wins against the timeout, however busy the machine.
        bed.Server.Faults.Set(BackendFaultMode.Delay, delay: TimeSpan.FromHours(1));

        var (ok, time) = bed.Await(bed.Backend.GetTime());

        Assert.False(ok);
        Assert.Equal(0, time.timestamp);
        Assert.Contains(bed.Base + "/time - Error:\nRequest timeout", bed.Lines(LogType.Error));
    }

    [Fact]
    public void CancellingGetTimeAbandonsTheRequestAsAFailure()
    {
        using var bed = new ServiceBed();
        bed.Server.Faults.Set(BackendFaultMode.Delay, delay: TimeSpan.FromHours(1));
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));

        // The token fires while the reply is held back. The client turns that into false and an
        // error line instead of an OperationCanceledException, so callers can handle it like any
        // other failed call.
        var (ok, _) = bed.Await(bed.Backend.GetTime(cancel.Token));

        Assert.False(ok);
        Assert.Contains(bed.Base + "/time - Error:\nRequest aborted", bed.Lines(LogType.Error));
    }

    [Fact]
    public void NoServerListeningIsANetworkFailureNotAnError()
    {
        using var bed = new ServiceBed();
        bed.Backend.ProductionServer = ServiceBed.DeadAddress;

        var (ok, id) = bed.Await(bed.Backend.CreateUserId());

        Assert.False(ok);
        Assert.Null(id.id);
        // What follows "Error:" is the reason for the refused connection, whose wording can differ
        // between systems, so only the start is compared.
        Assert.Contains(bed.Lines(LogType.Error), l => l.StartsWith(ServiceBed.DeadAddress + "/user-ids - Error:\n", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTestSwitchMovesAllButTheExceptionLogToTheTestAddress()
    {
        using var bed = new ServiceBed();
        // The live address is dead and the test address works, so the flag alone decides: the call
        // fails before ForceTest is set and succeeds after it.
        bed.Backend.ProductionServer = ServiceBed.DeadAddress;
        bed.Backend.TestServer = bed.Base;

        Assert.False(bed.Await(bed.Backend.GetTime()).success);
        bed.Backend.ForceTest = true;
        Assert.Equal(bed.Base, bed.Backend.Server);
        Assert.True(bed.Await(bed.Backend.GetTime()).success);

        // The log address never follows the switch.
        bed.Backend.TestServer = ServiceBed.DeadAddress;
        bed.Backend.ProductionServer = ServiceBed.DeadAddress;
        bed.Backend.LogException("3", "still logged");
        // With both server addresses dead, posting and reading back can only work through the
        // separate log address.
        Assert.True(WaitForExceptions(bed, "3", 1));
    }

    [Fact]
    public void LogExceptionCutsTheTextThenReplacesLineFeeds()
    {
        using var bed = new ServiceBed();
        var exact = new string('x', 10000);
        var over = "\n" + new string('y', 10000); // 10001 units: the last 'y' goes, then the line feed grows
        bed.Backend.LogException("7", exact);
        bed.Backend.LogException("7", over);
        bed.Backend.LogException("a b&c=d", "first\nsecond");

        Assert.True(WaitForExceptions(bed, "7", 2));
        var (ok, list) = bed.Await(bed.Backend.RetrieveExceptions("7", 10));
        Assert.True(ok);
        Assert.Equal(2, list.total);
        // The two posts are not awaited, so their order of arrival is open and the texts are
        // looked up by content, not by position.
        var texts = list.exceptions!.Select(e => e.exception).ToList();
        Assert.Contains(exact, texts);
        // The cut comes first and keeps the line feed and 9999 'y'. The marker then takes 11
        // characters, so the stored text is 10010 long, above the limit. Replacing before cutting
        // would leave only 9989 'y'.
        Assert.Contains("__NEWLINE__" + new string('y', 9999), texts);
        Assert.All(list.exceptions!, e => Assert.Equal("7", e.userId));

        Assert.True(WaitForExceptions(bed, "a b&c=d", 1));
        var (_, special) = bed.Await(bed.Backend.RetrieveExceptions("a b&c=d"));
        Assert.Equal("first__NEWLINE__second", Assert.Single(special.exceptions!).exception);
        // Unescaped, the '&' would end the value: the server would read the user "a b" and a
        // second parameter c.
        Assert.Contains("GET to URL: " + bed.Server.ExceptionLogAddress + "?userId=a%20b%26c%3Dd", bed.Lines());
        Assert.Equal("HTTPGetExceptionsResponse: [total]1 [limit]100", special.Print());
    }

    [Fact]
    public void AFailedExceptionPostOnlyLogsAnErrorLine()
    {
        using var bed = new ServiceBed();
        bed.Backend.LogURL = ServiceBed.DeadAddress + "/dev/game-exceptions";
        bed.Backend.LogException("1", "boom");
        // The refused connection is reported whenever the machine gets to it: waited for, not timed.
        Assert.True(bed.Host.RunUntilReal(() => bed.Lines(LogType.Error).Any(l => l.StartsWith(bed.Backend.LogURL + " - Error:\n", StringComparison.Ordinal))));
        bed.Host.RunFrame();

        var errors = bed.Lines(LogType.Error);
        Assert.Contains(errors, l => l.StartsWith(bed.Backend.LogURL + " - Error:\n", StringComparison.Ordinal));
        // BackendExceptionLogger posts exception entries through this same call, so a failed post
        // that logged one could set off the next post, and so on without end.
        Assert.DoesNotContain(bed.Host.LogEntries, e => e.Type == LogType.Exception);
    }

    /// <summary>
    /// An empty user id and a limit of zero or less each drop out, and the question mark goes when
    /// both do. The slash in "a/b" is escaped as %2F.
    /// </summary>
    [Theory]
    [InlineData("42", 100, "?userId=42&limit=100")]
    [InlineData("", 100, "?limit=100")]
    [InlineData("42", 0, "?userId=42")]
    [InlineData("", 0, "")]
    [InlineData("a/b", -1, "?userId=a%2Fb")]
    public void TheExceptionQueryHasOnlyTheGivenParts(string userId, int limit, string query)
    {
        Assert.Equal(query, DromBackend.ExceptionQuery(userId, limit));
    }

    /// <summary>
    /// The limit is inclusive: 10000 characters pass whole, 10001 lose one, and shorter texts are
    /// not padded. The texts hold no line feeds, so no replacement changes the length.
    /// </summary>
    [Theory]
    [InlineData(10000, 10000)]
    [InlineData(10001, 10000)]
    [InlineData(5, 5)]
    public void ExceptionTextsAreCutToTheLimit(int length, int sent)
    {
        Assert.Equal(sent, DromBackend.PrepareExceptionText(new string('e', length), 10000).Length);
    }

    [Fact]
    public void ACutNeverSplitsASurrogatePair()
    {
        // The emoji's two halves sit at positions 9999 and 10000: the cut drops both.
        var text = new string('e', 9999) + "\U0001F680" + "tail";
        var sent = DromBackend.PrepareExceptionText(text, 10000);
        // One less than the limit: positions 0 to 9998 hold the letters, and position 9999 would
        // hold half an emoji, which has no valid UTF-8 form.
        Assert.Equal(9999, sent.Length);
        Assert.False(char.IsSurrogate(sent[^1]));
    }

    /// <summary>
    /// Polls the stored reports until at least count of them exist for the user. A failed read
    /// counts as "not yet", and each Await runs frames, which lets pending posts move on. Returns
    /// false once the time is up, so callers must assert the result, and must check for surplus
    /// reports themselves.
    /// </summary>
    private static bool WaitForExceptions(ServiceBed bed, string userId, int count)
    {
        var deadline = DateTime.UtcNow + HeadlessHost.RealWorkTimeout;
        while (DateTime.UtcNow < deadline)
        {
            var (ok, list) = bed.Await(bed.Backend.RetrieveExceptions(userId));
            if (ok && list.total >= count) return true;
            Thread.Sleep(20);
        }
        return false;
    }
}
