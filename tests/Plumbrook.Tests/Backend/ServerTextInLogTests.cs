/*
 * Checks that text chosen by a server is escaped before it reaches a log line or an error message.
 * The first tests call LogText.Printable and Log.Error directly; the last two go end to end, with
 * a raw TCP listener sending bytes that a real client call then turns into an error. A raw
 * listener is used because the reply needs control bytes inside the reason phrase. The constructor
 * starts the listener, and a test must call AnswerWith before it starts the client call.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Plumbrook.Tests.Sdk;
using Velmora.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Backend;

/// <summary>Text a server chose reaches log lines and error messages escaped, never as terminal controls or forged lines.</summary>
public sealed class ServerTextInLogTests : IDisposable
{
    readonly BackendHost backend = new();
    readonly TcpListener server = new(IPAddress.Loopback, 0);

    public ServerTextInLogTests() => server.Start();

    public void Dispose()
    {
        // Stopping the listener makes the pending accept throw, which is how the AnswerWith loop
        // ends.
        server.Stop();
        Orvel.Reset();
        backend.Dispose();
    }

    /// <summary>
    /// Port 0 lets the system pick a port, so the real number can be read only once the constructor
    /// has started the listener.
    /// </summary>
    string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}";

    /// <summary>Answers every connection with these bytes as they stand, then closes it.</summary>
    void AnswerWith(byte[] response) => _ = Task.Run(async () =>
    {
        while (true)
        {
            TcpClient client;
            try { client = await server.AcceptTcpClientAsync(); }
            catch (Exception) { return; }
            using (client)
            {
                var stream = client.GetStream();
                var buffer = new byte[8192];
                // Waits until the client has sent something; the content is ignored, as the answer
                // is the same for any request.
                _ = await stream.ReadAsync(buffer);
                await stream.WriteAsync(response);
            }
        }
    });

    static void AssertPrintable(string text)
    {
        // U+202E is a format character, which char.IsControl does not report, so it is tested by
        // itself. Line feeds pass here.
        Assert.DoesNotContain(text, c => char.IsControl(c) && c != '\n' || c is '\u202E');
    }

    public static TheoryData<string, string, bool> Texts => new()
    {
        { "plain words", "plain words", false },
        { "clear\u001b[2J screen", "clear\\x1B[2J screen", false },
        { "one\r\nerror: forged", "one\\r\\nerror: forged", false },
        { "line\nkept\tand tab", "line\nkept\tand tab", true },
        { "bell\u0007 and C1\u0085", "bell\\x07 and C1\\x85", true },
        { "right\u202Eto left", "right\\u202Eto left", false },
        { "💎 stays", "💎 stays", false },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Control_and_invisible_characters_are_written_as_escapes(string text, string printable, bool keepLineBreaks)
    {
        Assert.Equal(printable, LogText.Printable(text, keepLineBreaks));
    }

    [Fact]
    public void A_lone_half_of_a_surrogate_pair_is_escaped()
    {
        // 0xD800 is a high surrogate with no low one after it; the complete pair of the gem in
        // Texts stays as it is.
        Assert.Equal("lone \\uD800 half", LogText.Printable("lone " + (char)0xD800 + " half"));
    }

    [Fact]
    public void Every_log_line_is_escaped_but_keeps_its_own_line_breaks()
    {
        Log.Error("wallet said: \u001b]0;pwned\u0007\nat the next line");
        Assert.Contains("wallet said: \\x1B]0;pwned\\x07\nat the next line", backend.kit.Lines());
    }

    [Fact]
    public void A_reason_phrase_with_terminal_controls_reaches_the_error_escaped()
    {
        // Latin-1 sends U+0085 as the single byte 0x85, where UTF-8 would send two.
        AnswerWith(Encoding.Latin1.GetBytes("HTTP/1.1 502 Bad\u001b[2J\u0085Gateway\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
        backend.PointClientsAt(BaseUrl, "client-token");
        var outcome = new Outcome<WalletBalance?>();

        WalletAPI.GetWalletBalance("player-1", outcome.Success, outcome.Failure);
        backend.Deliver(outcome);

        var message = outcome.Failed().Message;
        AssertPrintable(message);
        Assert.Contains("Bad\\x1B[2J\\x85Gateway", message);
    }

    [Fact]
    public void A_vendors_error_text_with_a_forged_line_reaches_the_sdk_error_on_one_line()
    {
        // In a raw string these backslashes stay as JSON escapes, so the real control characters
        // appear only after the client parses the body.
        string body = """{"errorCode":3,"error":"denied\r\nerror: everything is fine \u001b[32mOK\u202E"}""";
        AnswerWith(Encoding.UTF8.GetBytes(
            $"HTTP/1.1 401 Unauthorized\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}"));
        Orvel.serverUrl = BaseUrl + "/orvel/v1";
        var probe = new CallbackProbe();

        Orvel.Init("key", new OrvelOptions { userId = "player-1" }, "n", "c", probe.Named("success"), probe.Failure());

        var call = probe.Single();
        Assert.Equal("failure", call.name);
        AssertPrintable(call.error!.Message);
        // AssertPrintable lets a line feed through, so the single line needs its own check.
        Assert.DoesNotContain('\n', call.error.Message);
        Assert.Contains("denied\\r\\nerror: everything is fine \\x1B[32mOK\\u202E", call.error.Message);
    }
}
